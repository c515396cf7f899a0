/*
 * Drives the app in this process through AppRunner.Run, or a GameSession directly, to record runs
 * and play them back. RunApp reduces the output to its log lines, and two runs count as the same
 * when those lines are equal. The tests for broken files take the lines of one shared recording,
 * spoil them with Damage and write the result to a file of their own, so the shared one must stay
 * unchanged. Others cover special files, the memory used on a long replay and options that clash
 * with a replay.
 */
using System.Globalization;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Recording runs and playing them again: the same log, defended against broken files and other content.</summary>
public class ReplayTests
{
    /// <summary>
    /// The default content folder is shared, so a test that needs to change content works on a
    /// ContentCopy instead.
    /// </summary>
    private static string Content => ContentStore.FindDefaultRoot();

    /// <summary>A bot run recorded once, shared by the tests that break its file.</summary>
    private static readonly Lazy<(string Path, string Log)> Recorded = new(() =>
    {
        // Runs at the first use of Recorded.Value. Lazy keeps the result, and an exception as
        // well, so a recording that fails here fails each test that asks for it.
        var path = TempFile();
        var log = RunApp("--headless", "--autoplay=0.8", "--seed", "2", "--levels", "1", "--record", path, "--content", Content);
        return (path, log);
    });

    [Fact]
    public void A_bot_run_recorded_headless_replays_to_the_same_log_without_the_bot()
    {
        var (path, recordedLog) = Recorded.Value;
        // These two checks keep the comparison below from passing on a log in which little
        // happened: two empty logs would be equal too.
        Assert.Contains("Completed 1 level(s).", recordedLog);
        Assert.Contains("Prohibited Right", recordedLog);
        var replayLog = RunApp("--headless", "--replay", path, "--content", Content);
        Assert.Equal(recordedLog, replayLog);

        GameContentTypes.RegisterAll();
        // RunApp returns only text, so a session is started directly to look at its Bot. The
        // replay read from the file goes in as the last argument.
        using var session = GameSession.Start(AppOptions.Parse(["--headless", "--replay", path]), Content, TextWriter.Null, TextWriter.Null, ReplayReader.Read(path));
        Assert.Null(session.Bot);
    }

    [Fact]
    public void The_input_kept_in_memory_for_a_crash_replays_to_the_same_log()
    {
        GameContentTypes.RegisterAll();
        var output = new StringWriter();
        var crashFolder = Directory.CreateTempSubdirectory("vantrel-crash-").FullName;
        try
        {
            string saved;
            using (var session = GameSession.Start(AppOptions.Parse(["--autoplay=0.8", "--seed", "3"]), Content, output, output, keepInputForCrash: true))
            {
                // 1500 frames of 1/60 s are 25 s of play; the same number is expected back from
                // the saved file.
                for (var frame = 0; frame < 1500; frame++) session.Frame(1f / 60f);
                // A null result means that nothing was saved; the exception then carries the
                // reason from whyNot into the test report.
                saved = session.SaveCrashReplay(crashFolder, out var whyNot) ?? throw new InvalidOperationException(whyNot);
            }
            Assert.StartsWith(crashFolder, saved);
            Assert.Equal(1500, ReplayReader.Read(saved).FrameCount);
            // The session was disposed at the end of its using block, so its output is complete
            // and RunApp does not start a second game beside it.
            Assert.Equal(LogLines(output.ToString()), RunApp("--headless", "--replay", saved, "--content", Content));
        }
        finally
        {
            Directory.Delete(crashFolder, true);
        }
    }

    [Fact]
    public void A_replay_against_other_content_names_the_first_file_that_differs()
    {
        using var content = new ContentCopy();
        var path = TempFile();
        try
        {
            // The recording is made while the copy is still unchanged. The edit has to come after
            // it, or the replay would find the content it was recorded with.
            RunApp("--headless", "--autoplay", "--seed", "1", "--frames", "400", "--record", path, "--content", content.Root);
            content.Replace("Scenes/Level0.scene.json", "ItemTypes/Gun", "ItemTypes/Lighter");
            var error = new StringWriter();
            var code = AppRunner.Run(["--headless", "--replay", path, "--content", content.Root], new StringWriter(), error);
            Assert.Equal(1, code);
            Assert.Contains($"other content: '{content.PathOf("Scenes/Level0.scene.json")}' differs", error.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The second column is a small command that Damage carries out: "cut:middle", "drop-end",
    /// "frame:N:text" to replace the line of frame N, or "line:N:text" to replace the Nth line of
    /// the file, counted from 1.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // name, how the recording is broken, what the message must say
        { "cut in a line", "cut:middle", "frame" },
        { "no end line", "drop-end", "without its end line: the file is truncated" },
        { "frame out of order, named", "frame:297:{\"f\":5,\"dt\":0.016}", "the line is frame 5; frame 297 was expected next" },
        { "garbage line", "frame:297:{\"f\":297,\"dt\":", "broken at frame 297" },
        { "frame out of order", "frame:297:{\"f\":5,\"dt\":0.016}", "broken at frame 297 (line " },
        { "negative delta", "frame:297:{\"f\":297,\"dt\":-1}", "\"dt\" needs a number from 0" },
        { "finger id out of range", "frame:297:{\"f\":297,\"dt\":0.016,\"in\":[[\"d\",99999999,1,2]]}", "\"finger id\" needs a whole number" },
        { "unknown finger input", "frame:297:{\"f\":297,\"dt\":0.016,\"in\":[[\"x\",1,1,2]]}", "unknown finger input \"x\"" },
        { "position out of range", "frame:297:{\"f\":297,\"dt\":0.016,\"in\":[[\"m\",1,1e30,2]]}", "\"x\" needs a number" },
        { "unknown property", "frame:297:{\"f\":297,\"dt\":0.016,\"cheat\":1}", "unknown property \"cheat\"" },
        { "file outside the content", "line:2:{\"file\":\"../secret\",\"sha256\":\"00\"}", "not a path inside the content folder" },
        { "other version", "line:1:{\"replay\":\"vantrel\",\"version\":9,\"seed\":1,\"width\":1280,\"height\":720}", "version 9 is not one this build plays" },
        { "not a replay", "line:1:hello", "broken in its header (line 1)" },
        { "repeated header key", "line:1:{\"replay\":\"vantrel\",\"version\":1,\"seed\":2,\"seed\":3,\"width\":1280,\"height\":720}", "broken in its header (line 1): the property \"seed\" is given twice" },
        { "repeated frame key", "frame:297:{\"f\":297,\"dt\":0.016,\"dt\":0.5}", "broken at frame 297 (line " },
        { "repeated frame key, named", "frame:297:{\"f\":297,\"dt\":0.016,\"dt\":0.5}", "the property \"dt\" is given twice" },
        { "invalid UTF-8", "frame:297:{\"f\":297,\"dt\":0.016,\"keys\":[\"\u00ff\"]}", "broken at frame 297 (line " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_replay_file_gives_a_clear_error_with_the_frame(string name, string damage, string message)
    {
        var lines = File.ReadAllLines(Recorded.Value.Path).ToList();
        var broken = TempFile();
        try
        {
            // U+00FF is encoded in UTF-8 as the two bytes C3 BF. The filter below drops C3 and
            // turns BF into FF, which leaves one lone FF in the file; a C3 or BF from any other
            // character would be changed as well.
            var text = Damage(lines, damage);
            // "\u00ff" stands for a byte that is no UTF-8: 0xFF.
            File.WriteAllBytes(broken, System.Text.Encoding.UTF8.GetBytes(text).SelectMany(b => b == 0xC3 ? Array.Empty<byte>() : b == 0xBF ? [(byte)0xFF] : [b]).ToArray());
            var error = new StringWriter();
            var code = AppRunner.Run(["--headless", "--replay", broken, "--content", Content], new StringWriter(), error);
            Assert.True(code == 1, $"{name}: exit {code}");
            Assert.Contains(message, error.ToString());
            // Lines of a .NET stack trace begin with "   at ", so this shows that the user gets a
            // message and not an exception dump.
            Assert.DoesNotContain("   at ", error.ToString());
        }
        finally
        {
            File.Delete(broken);
        }
    }

    /// <summary>
    /// The two devices never come to an end, and opening a pipe for reading waits for a writer, so
    /// a reader that did not check the kind of file first would hang on them.
    /// </summary>
    public static TheoryData<string> SpecialFiles => new() { "a folder", "/dev/zero", "/dev/urandom", "a pipe with no writer" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void Only_a_regular_file_is_replayed_and_anything_else_is_refused_without_reading_it(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("vantrel-replay-").FullName;
        try
        {
            var path = kind switch
            {
                "a folder" => folder,
                "a pipe with no writer" => Path.Combine(folder, "pipe.replay"),
                _ => kind,
            };
            // mkfifo has to finish before the app runs, or the path might not exist yet and the
            // error would be a different one.
            if (kind == "a pipe with no writer")
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
            var error = new StringWriter();
            var code = AppRunner.Run(["--headless", "--replay", path, "--content", Content], new StringWriter(), error);
            Assert.Equal(1, code);
            Assert.Equal($"The replay '{path}' is {(kind == "a folder" ? "a folder" : "a pipe, a device or another special file")}: only a regular file can be replayed.",
                error.ToString().Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_long_replay_is_read_frame_by_frame_without_holding_it()
    {
        // Keeps the lines ahead of the frames, so that the long file has a valid header and file
        // list; the frames and the end line are written anew below.
        var lines = File.ReadAllLines(Recorded.Value.Path).Where(l => !l.StartsWith("{\"f\":", StringComparison.Ordinal) && !l.StartsWith("{\"end\"", StringComparison.Ordinal));
        const int Frames = 200_000; // about 6 MB
        var path = TempFile();
        try
        {
            using (var writer = new StreamWriter(path))
            {
                foreach (var line in lines) writer.Write(line + "\n");
                // Frames count from 0, so the last is 199999 and the end line gives 200000. The
                // doubled braces print single ones, and the invariant culture keeps the numbers
                // independent of the machine's settings.
                for (var f = 0; f < Frames; f++) writer.Write(string.Create(CultureInfo.InvariantCulture, $"{{\"f\":{f},\"dt\":0.016666668,\"in\":[[\"m\",1,{f % 1000},2]]}}\n"));
                writer.Write($"{{\"end\":{Frames}}}\n");
            }
            // This counter covers the current thread alone and only grows. Tests on other threads
            // do not disturb the differences, but reading moved to another thread would escape
            // them.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var replay = ReplayReader.Read(path);
            Assert.Equal(Frames, replay.FrameCount);
            using var frames = replay.OpenFrames();
            // The first 100 frames are read before the second sample, so one-time costs of opening
            // and warming up fall under the 8 MB limit and not under the 64 KB one.
            for (var f = 0; f < 100; f++) Assert.True(frames.Next());
            var opened = GC.GetAllocatedBytesForCurrentThread();
            // Starts at 100 for the frames already taken, so that the total can be compared with
            // Frames.
            var read = 100;
            while (frames.Next()) read++;
            var after = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(Frames, read);
            // Nothing per frame (a frame line parsed into a document would take hundreds of bytes): well under a byte a frame.
            Assert.True(after - opened < 64 * 1024, $"{after - opened} bytes allocated reading {Frames - 100} frames");
            Assert.True(opened - before < 8 * 1024 * 1024, $"reading the replay allocated {opened - before} bytes"); // two line buffers and the header
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string Damage(List<string> lines, string damage)
    {
        if (damage == "drop-end") return string.Join('\n', lines.Take(lines.Count - 1)) + "\n";
        if (damage == "cut:middle")
        {
            var text = string.Join('\n', lines) + "\n";
            // The cut goes by characters, not lines: a text of 1000 characters keeps its first
            // 503, and no line break is added after them.
            return text[..(text.Length / 2 + 3)];
        }
        // At most three parts, so the colons inside the replacement text survive:
        // "frame:297:{\"f\":5}" gives "frame", "297" and the whole JSON.
        var parts = damage.Split(':', 3);
        var number = int.Parse(parts[1], CultureInfo.InvariantCulture);
        // "line:2" means index 1. For a frame, the comma after the number keeps 297 from matching
        // 2970. The recording must reach that frame: FindIndex gives -1 otherwise, and the
        // assignment below throws.
        var index = parts[0] == "line" ? number - 1 : lines.FindIndex(l => l.StartsWith($"{{\"f\":{number},", StringComparison.Ordinal));
        lines[index] = parts[2];
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void Replay_options_that_would_change_the_run_are_refused()
    {
        foreach (var clash in new[] { "--autoplay", "--seed 3", "--levels 2", "--record b.replay" })
        {
            // "--seed 3" becomes two arguments, as on a command line, while the message is
            // expected to name only the option itself.
            var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--replay", "a.replay", .. clash.Split(' ')]));
            Assert.Contains("cannot be used with '" + clash.Split(' ')[0] + "'", error.Message);
        }
    }

    /// <summary>
    /// Only makes up a name, without creating the file. The GUID keeps tests that run at the same
    /// time from sharing one.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), $"vantrel-{Guid.NewGuid():N}.replay");

    /// <summary>Runs the app in this process and returns its log lines (those with a game time).</summary>
    private static string RunApp(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(args, output, error);
        // A failed run stops the test here with its error text, so callers get a log from
        // successful runs only. Tests that expect a failure call AppRunner.Run themselves.
        Assert.True(code == 0, $"exit {code}: {error}");
        return LogLines(output.ToString());
    }

    /// <summary>
    /// A log line starts with '['. Other output is dropped before two runs are compared, while the
    /// order of the lines and any repeats still count.
    /// </summary>
    internal static string LogLines(string output) =>
        string.Join('\n', output.Split('\n').Where(line => line.StartsWith('[')));
}
