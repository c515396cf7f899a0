/*
 * Checks that simulation runs written as rows in separate files merge into the output of one
 * simulation over the same seeds, and that files which don't fit together are refused. Run goes
 * through AppRunner as a command line would and plays real content, while Rows writes fixed Sample
 * records directly, so the format and error tests play no game. The files live in a TempFolder
 * that each test disposes.
 */
using Vantrel.App;
using Vantrel.App.Simulation;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class MergeTests
{
    [Fact]
    public void Two_shards_merged_print_the_table_of_one_simulation_over_their_seeds()
    {
        using var folder = new TempFolder();
        // Eight runs from seed 1 and eight from seed 9 cover seeds 1 to 16, the same as the single
        // simulation of 16 runs below.
        var first = folder.Write("first.csv", Run("--simulate", "8", "--seed", "1", "--autoplay=0.7", "--format", "runs"));
        var second = folder.Write("second.csv", Run("--simulate", "8", "--seed", "9", "--autoplay=0.7", "--format", "runs"));

        foreach (var format in new[] { "text", "csv", "markdown" })
        {
            var one = Lines(Run("--simulate", "16", "--seed", "1", "--autoplay=0.7", "--format", format));
            var merged = Lines(Run("--merge", second, first, "--format", format)); // the files in any order
            // The last line is left out because the merge closes with its own summary, which names
            // the number of files and is checked separately.
            Assert.Equal(one[..^1], merged[..^1]);
            Assert.Equal("16 runs merged from 2 file(s)", merged[^1]);
        }
        // The rows of the merge are the rows of the one simulation.
        Assert.Equal(Run("--simulate", "16", "--seed", "1", "--autoplay=0.7", "--format", "runs"), Run("--merge", first, second, "--format", "runs"));
    }

    [Fact]
    public void Rows_carry_the_version_and_the_content_and_read_back_as_played()
    {
        var text = Rows(Sample(3, 0.5f), Sample(4, 0.5f));
        var lines = Lines(text);
        Assert.Equal(RunRows.HeaderLine, lines[0]);
        // The float 2/3 is written with enough digits to read back as the same value, which the
        // comparison of Levels at the end of the test relies on.
        Assert.Equal($"3,0.5,1,Level0,2,40,0.6666667,1,2,0,1,29.25,{ContentIdentity.GameVersion},abc", lines[1]);
        // The level name holds a comma, so it is quoted to stay one value.
        Assert.Equal($"3,0.5,2,\"Level, the second\",4,10,1,0,0,1,0,30.125,{ContentIdentity.GameVersion},abc", lines[2]);

        using var folder = new TempFolder();
        var merged = RunRowsReader.Read([folder.Write("runs.csv", text)]);
        Assert.Empty(merged.Problems);
        Assert.Equal(new ContentIdentity(ContentIdentity.GameVersion, "abc"), merged.Identity);
        Assert.Equal([3, 4], merged.Runs.Select(r => r.Seed));
        Assert.Equal(Sample(3, 0.5f).Levels, merged.Runs[0].Levels);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        // What the second file holds (from a valid one: replace the first text by the second), and the problem.
        { "seed,accuracy", "level,runs", "b.csv:1: not a table of simulation runs (written by --simulate N --format runs)" },
        { ",abc\n", ",other\n", "b.csv:2: played on content 'other', but a.csv:2 on 'abc': rows of different content cannot be merged" },
        { $",{ContentIdentity.GameVersion},abc\n", ",0.9.0,abc\n", $"b.csv:2: played by version '0.9.0', but a.csv:2 by '{ContentIdentity.GameVersion}'" },
        { "\n7,", "\n3,", "b.csv:4: seed 3 at accuracy setting 0.5 is repeated (first at a.csv:2)" },
        { "\n7,0.5,1,Level0,2,", "\n7,0.5,1,Level0,two,", "b.csv:4: 'stars' must be a whole number from 0 up, got 'two'" },
        { "\n7,0.5,1,", "\n7,1.5,1,", "b.csv:4: 'accuracy setting' must be a number from 0 to 1, got '1.5'" },
        { "\n7,0.5,2,", "\n7,0.5,3,", "b.csv:5: play 3 of seed 7 does not follow play 2 of the same run" },
        { ",29.25,", ",29.25,0,", "b.csv:2: expected 14 values, got 15" },
        { "\n7,0.5,1,Level0", "\n7,0.5,1,\"Level0", "b.csv:4: a quoted value is not closed" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_merged_is_refused_with_its_file_and_line(string valid, string broken, string problem)
    {
        using var folder = new TempFolder();
        var a = folder.Write("a.csv", Rows(Sample(3, 0.5f)));
        // Replace changes each match, so the content case alters all four rows, and the expected
        // problem names the first of them.
        var b = folder.Write("b.csv", Rows(Sample(5, 0.5f), Sample(7, 0.5f)).Replace(valid, broken));

        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--merge", a, b], output, error);
        Assert.Equal(1, code);
        // A refused merge prints no partial table: standard output stays empty and the whole
        // report goes to the error writer.
        Assert.Equal("", output.ToString());
        // The expected texts use short file names, which are swapped here for the full paths the
        // message contains.
        Assert.Contains(problem.Replace("a.csv", a).Replace("b.csv", b), error.ToString());
        Assert.EndsWith("Nothing was merged." + Environment.NewLine, error.ToString());
    }

    /// <summary>
    /// Only parsing is tested, so the a.csv named here doesn't have to exist.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--merge" }, "'--merge' needs at least one file.")]
    [InlineData(new[] { "--merge", "a.csv", "--seed", "2" }, "'--merge' reads runs played before; it cannot be used with '--seed'.")]
    [InlineData(new[] { "--merge", "a.csv", "--autoplay=0.5" }, "'--merge' reads runs played before; it cannot be used with '--autoplay'.")]
    [InlineData(new[] { "--format", "runs" }, "'--format' is for '--simulate N' and '--merge'.")]
    public void Merging_options_are_checked(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => AppOptions.Parse(args)).Message);

    /// <summary>
    /// The level records are the same for each seed, so samples differ only in the seed and setting
    /// passed in.
    /// </summary>
    private static RunResult Sample(int seed, float setting) => new(seed, setting,
    [
        new LevelRecord("Level0", 2, 40, 2f / 3f, 1, 2, 0, 1, 29.25f),
        new LevelRecord("Level, the second", 4, 10, 1f, 0, 0, 1, 0, 30.125f),
    ], 60, null);

    private static string Rows(params RunResult[] runs)
    {
        // The newline is fixed on every platform because the patterns in Refused search for "\n".
        var output = new StringWriter { NewLine = "\n" };
        RunRows.Write(output, runs, new ContentIdentity(ContentIdentity.GameVersion, "abc"));
        return output.ToString();
    }

    private static string Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // A merge reads rows already played and gets no content folder; other commands get the
        // default one. The first argument decides, so at least one must be passed.
        var code = AppRunner.Run([.. args, .. args[0] == "--merge" ? Array.Empty<string>() : ["--content", ContentStore.FindDefaultRoot()]], output, error);
        Assert.True(code == 0, error.ToString());
        return output.ToString();
    }

    /// <summary>
    /// Trimming the end first avoids an empty last element, which would shift the [^1] lookups.
    /// </summary>
    private static string[] Lines(string text) => text.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
}
