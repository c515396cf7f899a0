using System.Diagnostics;
using System.Globalization;
using Vantrel.Bench.Results;
using Vantrel.Engine.Desktop;

namespace Vantrel.Bench.Desktop;

/// <summary>
/// A long windowed session: the game's own process (its runtime settings, its collector) plays N levels with the
/// bot, unpaced, and its resident memory is read from <c>/proc</c> as each level's successor starts loading (the
/// log's first "Unloading 2 scenes..." of a load); it plays one level more, so that the last one has a successor too. The goal: the last level ends within 10 % of the
/// resident memory after the first. The window's own summary adds the collections and their pauses.
/// The window is small by default: the soak measures memory, and a software rasteriser plays a small one fastest.
/// Run: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- window-soak [--levels N] [--size WxH]</c>
/// </summary>
public static class WindowSoak
{
    public const string Command = "window-soak";
    private const string LoadLine = "Unloading 2 scenes...";
    private const double Goal = 0.10;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var levels = 100;
        var size = "320x180";
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                levels = n;
                i++;
            }
            else if (args[i] == "--size" && i + 1 < args.Count) size = args[++i];
            else
            {
                output.WriteLine($"Unknown argument '{args[i]}'. Usage: {Command} [--levels N] [--size WxH]");
                return 2;
            }
        }
        if (!File.Exists("/proc/self/status"))
        {
            output.WriteLine("The window soak reads resident memory from /proc; it runs on Linux only.");
            return 3;
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            output.WriteLine($"The window soak needs a display ({problem}); run it under xvfb-run -a.");
            return 3;
        }

        string[] gameArgs = ["--autoplay", "--seed", "1", "--levels", (levels + 1).ToString(CultureInfo.InvariantCulture), "--fps", "0", "--size", size];
        var (afterLevel, summary, seconds, exitCode) = Play(gameArgs, levels, output);
        if (exitCode != 0 || !afterLevel.ContainsKey(levels))
        {
            output.WriteLine($"The game exited with {exitCode} after {afterLevel.Count} level(s); no soak figures.");
            return 1;
        }
        var first = afterLevel[1];
        var last = levels;
        var growth = (double)(afterLevel[last] - first) / first;
        var shown = new[] { 1, 2, 10, 50, 100, levels }.Where(afterLevel.ContainsKey).Distinct().Order().ToList();
        var rows = shown.Select(level => (IReadOnlyList<string>)
        [
            level.ToString(CultureInfo.InvariantCulture),
            ResultsFile.Number(afterLevel[level] / 1024.0),
            (afterLevel[level] >= first ? "+" : "") + ResultsFile.Number(100.0 * (afterLevel[level] - first) / first) + " %",
        ]).ToList();
        foreach (var row in rows) output.WriteLine($"  after level {row[0],4}: {row[1],7} MB  {row[2]}");
        var verdict = growth <= Goal ? "within" : "beyond";
        output.WriteLine($"After level {last}: {verdict} {Goal:P0} of the resident memory after level 1 ({growth:+0.0%;-0.0%}).");
        new ResultsFile(Command, "Resident memory over a long windowed session")
            .Note(string.Create(CultureInfo.InvariantCulture,
                $"`{Command} --levels {levels} --size {size}`: the game's process (`Vantrel.dll {string.Join(' ', gameArgs)}`), {seconds:F0} s; resident memory (VmRSS) as each next level starts to load."))
            .Table(["after level", "resident MB", "to level 1"], rows)
            .Note($"Goal: the last level ends within {Goal:P0} of the resident memory after level 1: {verdict} ({growth:+0.0%;-0.0%}).")
            .Note($"The window's summary: {summary ?? "(none printed)"}")
            .Save(output);
        return growth <= Goal ? 0 : 1;
    }

    /// <summary>Plays the run; returns the resident kilobytes after each level, the window's summary line, the seconds and the exit code.</summary>
    private static (Dictionary<int, long> AfterLevel, string? Summary, double Seconds, int ExitCode) Play(string[] gameArgs, int levels, TextWriter output)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameAssembly());
        foreach (var arg in gameArgs) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--log");
        start.ArgumentList.Add("-");
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start) ?? throw new InvalidOperationException("The game's process did not start.");
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) output.WriteLine("  game: " + e.Data);
        };
        game.BeginErrorReadLine();
        var afterLevel = new Dictionary<int, long>();
        string? summary = null;
        var lastLoad = double.NegativeInfinity;
        var completed = 0;
        while (game.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("Window: ", StringComparison.Ordinal)) summary = line;
            else if (line.EndsWith(LoadLine, StringComparison.Ordinal) && GameTime(line) is { } time && time > lastLoad + 1)
            {
                // The two unloads of one load are a frame apart; the first marks the end of the level before.
                lastLoad = time;
                afterLevel[++completed] = ResidentKilobytes(game.Id);
                if (completed % 10 == 0) output.WriteLine($"  level {completed} of {levels}: {afterLevel[completed] / 1024.0:F1} MB");
            }
        }
        game.WaitForExit();
        return (afterLevel, summary, clock.Elapsed.TotalSeconds, game.ExitCode);
    }

    /// <summary>The app's own build output beside this benchmark's (bench/bin/Release/net10.0 gives app/bin/Release/net10.0), whose native libraries sit beside it.</summary>
    private static string GameAssembly()
    {
        var bench = Path.GetDirectoryName(ResultsFile.Folder())!;
        var output = Path.GetRelativePath(bench, AppContext.BaseDirectory);
        var path = Path.Combine(Path.GetDirectoryName(bench)!, "app", output, "Vantrel.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException($"The game's build output is not at {path}: build the app in the same configuration first.");
    }

    /// <summary>The game time of a log line "[12.34] ...", or null.</summary>
    private static double? GameTime(string line)
    {
        var end = line.IndexOf(']', StringComparison.Ordinal);
        return line.StartsWith('[') && end > 1 &&
               double.TryParse(line.AsSpan(1, end - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : null;
    }

    private static long ResidentKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process has just exited.
        }
        return 0;
    }
}
