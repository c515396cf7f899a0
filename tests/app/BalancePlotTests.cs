/*
 * Checks the plot that '--simulate' and '--merge' save, by running the app in process through
 * AppRunner.Run and reading the PNG back. The image's size is the evidence: PngSize takes it from
 * the file's header, and the tests expect panels of 420 by 300 pixels, so the size tells how many
 * columns and rows were drawn. What the panels show is not compared. The remaining tests cover
 * options that are refused while parsing and a plot path that cannot be written.
 */
using System.Buffers.Binary;
using Vantrel.App;
using Vantrel.App.Simulation;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

public class BalancePlotTests
{
    [Fact]
    public void A_simulation_draws_a_row_of_stars_gold_and_duration_per_level()
    {
        using var folder = new TempFolder();
        var plot = Path.Combine(folder.Path, "one.png");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--simulate", "2", "--levels", "2", "--plot", plot, "--content", ContentStore.FindDefaultRoot()], output, error);
        Assert.True(code == 0, error.ToString());
        Assert.Equal("", error.ToString()); // the font shipped with the app was found
        // Three panels across and a row for each of the two levels: 1260 by 600 pixels.
        Assert.Equal((3 * 420, 2 * 300), PngSize(plot));
    }

    [Fact]
    public void Merged_runs_of_several_accuracy_settings_add_the_wrong_decisions_against_the_setting()
    {
        using var folder = new TempFolder();
        // Makes a run by hand, so the merge is tested without playing. Seed 1 gives the values 41
        // and 29.5, seed 2 gives 42 and 30.5.
        RunResult Run(int seed, float setting, int wrong) =>
            new(seed, setting, [new LevelRecord("Level0", 3, 40 + seed, 1f, wrong, wrong + 1, 0, 1, 28.5f + seed)], 30, null);
        var identity = new ContentIdentity(ContentIdentity.GameVersion, "abc");
        string Rows(params RunResult[] runs)
        {
            var text = new StringWriter();
            RunRows.Write(text, runs, identity);
            return text.ToString();
        }
        // Seeds 1 and 2 occur in both files; the accuracy setting is what keeps the four runs
        // apart.
        var low = folder.Write("low.csv", Rows(Run(1, 0.5f, 4), Run(2, 0.5f, 6)));
        var high = folder.Write("high.csv", Rows(Run(1, 0.9f, 1), Run(2, 0.9f, 0)));
        var plot = Path.Combine(folder.Path, "sweep.png");

        var error = new StringWriter();
        var code = AppRunner.Run(["--merge", low, high, "--plot", plot], new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        // The fourth column is the one for wrong decisions. All records are of Level0, so there is
        // one row: 1680 by 300 pixels.
        Assert.Equal((4 * 420, 300), PngSize(plot));

        // Without any completed level the plot says so instead of failing.
        var empty = folder.Write("empty.csv", Rows());
        Assert.Equal(0, AppRunner.Run(["--merge", empty, "--plot", plot], new StringWriter(), new StringWriter()));
        // The same path held the 1680 pixel wide plot, so a width of 420 also shows that the file
        // was replaced.
        Assert.Equal((420, 300), PngSize(plot));
    }

    [Theory]
    [InlineData(new[] { "--simulate", "2", "--plot", "balance.jpg" }, "'--plot' needs a file name ending in .png, not 'balance.jpg'.")]
    [InlineData(new[] { "--headless", "--plot", "balance.png" }, "'--plot' is for '--simulate N' and '--merge'.")]
    public void Plot_options_are_checked(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => AppOptions.Parse(args)).Message);

    [Fact]
    public void A_plot_that_cannot_be_written_is_refused_before_the_runs_are_played()
    {
        using var folder = new TempFolder();
        var plot = Path.Combine(folder.Write("a-file", ""), "balance.png"); // a folder that cannot be made
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(["--simulate", "64", "--plot", plot, "--content", ContentStore.FindDefaultRoot()], output, error);
        Assert.Equal(2, code);
        Assert.StartsWith($"Cannot save the plot to '{plot}': ", error.ToString());
        // No output at all, although 64 runs were asked for, shows that the refusal came first.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the header chunk's length and type, 4 bytes
    /// each. The width is therefore at offset 16 and the height at 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
