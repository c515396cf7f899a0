/*
 * Times child processes from outside and turns the wall times into a console table and a markdown
 * results file. Run parses the arguments, finds or publishes a release, builds the list of
 * subjects, then calls RunOnce for one subject at a time and hands the filled list to Report. The
 * subjects carry the shared state: RunOnce adds samples to them and Report reads them by position,
 * so their order in the list matters. Exit code 2 means bad arguments, 1 a missing source tree or
 * build or a failed command, and 0 a finished report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Vantrel.Bench.Results;

namespace Vantrel.Bench.Startup;

/// <summary>
/// The whole process of a seeded two-level headless bot run, timed from outside (start, runtime start-up, content,
/// level loads, the game loop and exit), for the release build (a self-contained publish for this machine) and the
/// development build, against the floor of the release starting and exiting with nothing to do (<c>--version</c>).
/// The commands run in turns, so that a change in the machine's load falls on all of them; each keeps its JIT record
/// in a cache folder of its own, as on a player's machine, and the warm-up rounds make those records.
/// </summary>
internal static class StartupBenchmark
{
    public const string Command = "startup";
    private const string Usage = "usage: dotnet run -c Release --project bench -- startup [--runs N] [--release FOLDER]";
    private static readonly string[] Seeded = ["--headless", "--autoplay", "--levels", "2", "--seed", "1"];
    private const int WarmUpRounds = 2;
    /// <summary>
    /// Only the denominator of the ratio in the report; missing the goal does not change the exit
    /// code.
    /// </summary>
    private const double GoalSeconds = 0.15;

    /// <summary>
    /// One command and its samples. Only measured rounds add to it, so Wall ends with one entry per
    /// measured round, while Loop gains one only when the run's stderr holds a readable loop time.
    /// IsSeeded selects the subjects whose logs are compared.
    /// </summary>
    private sealed record Subject(string Label, string FileName, string[] Arguments, string CacheFolder, bool IsSeeded = true)
    {
        public List<double> Wall { get; } = new();
        public List<double> Loop { get; } = new();
        public string? FirstOutput { get; set; }
    }

    public static int Run(string[] args, TextWriter output)
    {
        var runs = 20;
        string? given = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The index moves onto the value before it is parsed, so a rejected value falls
            // through to the usage message: for "--runs 0", args[i] is already "0", which matches
            // no option, and the result is 2.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n > 0) runs = n;
            else if (args[i] == "--release" && i + 1 < args.Length) given = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (ResultsFile.SourceRoot() is not { } root)
        {
            Console.Error.WriteLine("The benchmark runs from the source tree it was built in (it plays that tree's builds).");
            return 1;
        }
        // Holds the published release and the cache folders and is the children's working
        // directory; the finally block removes it on the early returns too.
        var work = Directory.CreateTempSubdirectory("vantrel-startup-");
        try
        {
            var release = given ?? Publish(root, Path.Combine(work.FullName, "release"), output);
            if (release is null) return 1;
            var executable = Path.Combine(release, OperatingSystem.IsWindows() ? "Vantrel.exe" : "Vantrel");
            if (!File.Exists(executable))
            {
                Console.Error.WriteLine($"No release build in '{release}' (no {Path.GetFileName(executable)}).");
                return 1;
            }
            // Report takes the first subject as the release and the last as the floor, so anything
            // added must go between them.
            var subjects = new List<Subject>
            {
                new("release build, seeded run", executable, Seeded, Cache(work, "release")),
                new("floor: release build, --version", executable, ["--version"], Cache(work, "floor"), IsSeeded: false),
            };
            var dev = Path.Combine(root, "app", "bin", "Release", "net10.0", "Vantrel.dll");
            // Inserted at index 1 to keep the release first and the floor last. Without this build
            // the comparison of logs is left out as well, since one seeded subject remains.
            if (File.Exists(dev)) subjects.Insert(1, new("development build, seeded run", "dotnet", [dev, .. Seeded], Cache(work, "dev")));
            else output.WriteLine($"No development build at '{dev}' (dotnet build app -c Release): it is left out.");

            output.WriteLine($"{Environment.ProcessorCount} processors{ResultsFile.LoadAverage()}; {WarmUpRounds} warm-up rounds, then {runs} in turns.");
            for (var round = 0; round < WarmUpRounds + runs; round++)
            {
                // Each round starts with another command, so that none always follows the same one.
                for (var k = 0; k < subjects.Count; k++)
                {
                    // With three subjects, round 0 runs 0, 1, 2 and round 1 runs 1, 2, 0.
                    var subject = subjects[(round + k) % subjects.Count];
                    // One failure, even in a warm-up round, ends the benchmark without a report.
                    if (!RunOnce(subject, measured: round >= WarmUpRounds, work.FullName)) return 1;
                }
            }
            Report(subjects, runs, given, output);
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static string Cache(DirectoryInfo work, string name) => Directory.CreateDirectory(Path.Combine(work.FullName, "cache-" + name)).FullName;

    /// <summary>The release for this machine, as build/release makes it: <c>dotnet publish app -c Release -r RID</c>.</summary>
    private static string? Publish(string root, string folder, TextWriter output)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        output.WriteLine($"Publishing the release for {rid} into {folder} ...");
        var start = new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, "app"), "-c", "Release", "-r", rid, "-o", folder, "-nologo", "-v", "quiet"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var publish = Process.Start(start)!;
        // Stdout is drained in the background while stderr is read to its end; reading them one
        // after the other could block the child on a full pipe and hang both processes.
        var said = publish.StandardOutput.ReadToEndAsync();
        var complained = publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode == 0) return folder;
        Console.Error.WriteLine($"dotnet publish failed ({publish.ExitCode}):{Environment.NewLine}{said.Result}{complained}");
        return null;
    }

    /// <summary>Runs a command once from the work folder; false, with its output printed, when it fails.</summary>
    private static bool RunOnce(Subject subject, bool measured, string workingDirectory)
    {
        var start = new ProcessStartInfo(subject.FileName, subject.Arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        // Set for the child only, and the same folder in every round, so what a warm-up run stores
        // there is still present in the measured ones.
        start.Environment["XDG_CACHE_HOME"] = subject.CacheFolder;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Started before the process, so that creating it counts towards the wall time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Lines are rejoined with a plain newline, so the platform's line endings do not enter the
        // log comparison; null data marks the end of the stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) stdout.Append(e.Data).Append('\n'); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) stderr.Append(e.Data).Append('\n'); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Without a timeout this also waits for both redirected streams to end, so the builders
        // are complete when read below.
        process.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{subject.Label}: exit {process.ExitCode}{Environment.NewLine}{stderr}");
            return false;
        }
        if (!measured) return true;
        subject.Wall.Add(wall);
        // Keeps the first measured run's log only; later runs of the same subject are not
        // compared.
        subject.FirstOutput ??= stdout.ToString();
        if (LoopSeconds(stderr.ToString()) is { } loop) subject.Loop.Add(loop);
        return true;
    }

    /// <summary>The game loop's own time from the run's last line ("72.2 s of game time in 0.15 s: ..."); null for another command.</summary>
    private static double? LoopSeconds(string stderr)
    {
        const string marker = " s of game time in ";
        // For "72.2 s of game time in 0.15 s: ..." the rest begins at "0.15", the next space is at
        // index 4, and the result is 0.15. No marker, no following space or an unreadable number
        // gives null.
        var at = stderr.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = stderr[(at + marker.Length)..];
        var end = rest.IndexOf(' ', StringComparison.Ordinal);
        return end > 0 && double.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : null;
    }

    private static void Report(List<Subject> subjects, int runs, string? given, TextWriter output)
    {
        // The divisor of the last column, so the floor's own row shows 1.0x.
        var floor = Median(subjects[^1].Wall);
        var rows = subjects.Select(s => (IReadOnlyList<string>)
        [
            s.Label, ResultsFile.Number(Median(s.Wall), 3), ResultsFile.Number(s.Wall.Min(), 3), ResultsFile.Number(s.Wall.Max(), 3),
            s.Loop.Count > 0 ? ResultsFile.Number(Median(s.Loop), 2) : "", ResultsFile.Number(Median(s.Wall) / floor, 1) + "x",
        ]).ToList();
        foreach (var row in rows) output.WriteLine(string.Join("  ", row));
        var seeded = subjects.Where(s => s.IsSeeded).ToList();
        // Compares the stdout kept from each seeded subject; a single distinct text means the
        // builds printed the same.
        var logs = seeded.Count < 2 ? "" : seeded.Select(s => s.FirstOutput).Distinct().Count() == 1
            ? " The seeded runs' logs are byte-identical across the builds."
            : " The seeded runs' logs DIFFER between the builds.";
        var releaseWall = Median(subjects[0].Wall);
        new ResultsFile(Command, "The whole process of a seeded headless run")
            .Note($"`{Command}`: `Vantrel {string.Join(' ', Seeded)}` timed from its start to its exit, {runs} runs of each command in turns after {WarmUpRounds} warm-up rounds; each build keeps its JIT record in a cache folder of its own. The release build is `dotnet publish app -c Release -r {RuntimeInformation.RuntimeIdentifier}`{(given is null ? ", made by the benchmark" : $", given as `--release {Path.GetFileName(given)}`")}; the development build is `dotnet app/bin/Release/net10.0/Vantrel.dll`. The game loop is the time the run prints for its frames, in hundredths of a second; the rest of the whole process is start-up, content, the first level's load and exit.")
            .Table(["command", "median s", "min s", "max s", "game loop s (median)", "to the floor"], rows)
            .Note(string.Create(CultureInfo.InvariantCulture,
                $"The release build's whole process against the goal of {GoalSeconds:F2} s: {releaseWall / GoalSeconds:F2}x.{logs}"))
            .Save(output);
    }

    /// <summary>
    /// Needs at least one value, which holds for Wall because runs is at least 1; Loop is checked
    /// by the caller. Sorts a copy, and an even count averages the middle two: 0.10, 0.12, 0.14,
    /// 0.20 gives 0.13.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
