/*
 * Turns the command line into one immutable settings record, or refuses it. Parse walks the
 * arguments once, replacing the record with a changed copy for each option, while small converters
 * check each value on its own. Conflicts between options are tested only after the whole line is
 * read, so they are found in whatever order the options stand. Each refusal is an
 * ArgumentException whose message is meant for the user; AppRunner.Run catches it, prints it with
 * the usage text and exits with code 2. File and folder names are not looked up on disk here.
 */
using System.Globalization;

namespace Vantrel.App;

/// <summary>The command line: how to run, for how long, and what to produce.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Above zero when given. When null, AppRunner derives the limit of a headless run from the
    /// replay's length or the requested levels, or else uses 600.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Zero when --seed is absent, so the value alone cannot tell that from an explicit --seed 0;
    /// checks that care whether it was given must look at the raw arguments.
    /// </summary>
    public int Seed { get; init; }
    /// <summary>
    /// From 0 to 1; null when --autoplay is absent, which is not the same as 0. AutoplayBot decides
    /// right when a random draw in [0, 1) falls below this, so 1 never errs by choice and 0 never
    /// decides right.
    /// </summary>
    public float? AutoplayAccuracy { get; init; }
    /// <summary>
    /// From 1 to MaxLevels when given. It also sizes the headless frame budget in
    /// AppRunner.FrameLimit: 2 levels allow 2 x 36,000 = 72,000 frames unless --frames sets another
    /// limit.
    /// </summary>
    public int? Levels { get; init; }
    public string? Screenshot { get; init; }
    public bool Validate { get; init; }
    public bool DebugOverlay { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Null makes AppRunner search for the default content folder.
    /// </summary>
    public string? ContentRoot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Watch { get; init; }

    /// <summary>The number of bot runs of a simulation (--simulate N); null for a single run.</summary>
    public int? Simulate { get; init; }

    /// <summary>Threads a simulation plays on; null for one per processor.</summary>
    public int? Threads { get; init; }

    /// <summary>How a simulation prints its table; null for aligned text.</summary>
    public Simulation.TableFormat? Format { get; init; }

    /// <summary>The PNG that --simulate or --merge draws the balance of its runs into; null for none.</summary>
    public string? Plot { get; init; }

    /// <summary>The folder --schema writes the content files' JSON Schemas into; null when not asked.</summary>
    public string? Schema { get; init; }

    /// <summary>Files of per-run rows to merge into one table (--merge FILE...); null when not merging.</summary>
    public IReadOnlyList<string>? Merge { get; init; }

    /// <summary>The window's (or, headless, the screen's) size in pixels; null fits the window to the monitor.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Modes driven by a script never pause (frames, screenshot, autoplay).</summary>
    public bool Scripted => Frames is not null || Screenshot is not null || AutoplayAccuracy is not null || Replay is not null;

    /// <summary>
    /// The literal is not interpolated, so limits quoted in it, such as 1 to 100000 for --levels,
    /// must be changed by hand along with MaxLevels. The indentation of the closing quotes is
    /// stripped from each line, and no text line may be indented less than that.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project app -- [options]
          (no options)        open the window and play
          --headless          run without a window or sound, as fast as possible
          --frames N          run N frames, then exit
          --seed S            fix the random generator (same seed, same run)
          --autoplay[=P]      a bot plays, deciding right with probability P (default 1)
          --levels N          exit after N completed levels (1 to 100000)
          --screenshot FILE   save a PNG of the last drawn frame before exiting (window mode)
          --debug-overlay     start with the F3 debug overlay shown (window mode)
          --validate          load every scene, template and asset and report every problem
          --content DIR       read content from DIR instead of the game's content folder
          --record FILE       record the run's input as a replay (docs/replay.md)
          --replay FILE       play a recorded run again, headless or in the window; prints the same log
          --watch             reload the level when a content file changes (window mode; F5 reloads by hand)
          --size WxH          open the window at W x H pixels, any aspect (headless: the screen's size)
          --simulate N        play N bot runs headless in parallel (seeds S to S+N-1, --autoplay=P, --levels L,
                              default 2) and print a table per level: stars, gold, accuracy, mistakes, duration
          --threads T         threads for --simulate (at most one per processor; default: the fewest that play
                              the runs in as few rounds as one per processor would)
          --format F          table format for --simulate and --merge: text (default), csv, markdown, or runs
                              (one CSV row per run and level, for --merge)
          --merge FILE...     read the rows of runs (--simulate N --format runs) from the files and print the
                              table of all their runs, as one --simulate over them would
          --plot FILE.png     with --simulate or --merge: draw per level the stars, gold and duration of the
                              plays (and the wrong decisions against the accuracy setting, when runs of several
                              settings are merged) into a PNG file
          --schema DIR        write the JSON Schemas of the content files (build list, scenes, templates, each
                              asset type) into DIR, generated from the game's types (content/schemas is the
                              game's own copy)
          --help              show this text

        Keys in the game:
          mouse / touch       hold an item and drag it to a side
          Escape              back: closes the topmost window, else opens the pause menu
          P                   pause menu (Resume, Restart level, Mute, Fullscreen, Quit)
          M                   mute or unmute the sound
          F11                 fullscreen
          F3                  debug overlay (frame rate, draw calls)

        The game pauses when its window loses focus (except in scripted runs).

        Exit codes:
          0  done: the window was closed, Quit was chosen, or the script or the levels asked for ended
          1  the content is broken, --levels was not reached in time, a run of --simulate failed (or its plot
             was not saved), --merge refused a file, or a write to the --record file failed during the run
          2  a wrong command line (an option given twice, a --record or --screenshot file that cannot be written)
          3  the window cannot open (no display, no OpenGL): add --headless to run without one
          130, 143  a headless --record run stopped by Ctrl+C or SIGTERM (its replay is complete)
        """;

    /// <summary>
    /// Throws ArgumentException on the first problem found. A line with --help goes through the
    /// same checks, so a bad option beside it is still reported instead of the help.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        // Holds option names without their =value part, so --autoplay and --autoplay=0.5 count as
        // the same option, as do -h and --help.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // Options that take values advance i themselves, so each pass starts at an argument that
        // no earlier option has consumed.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Each option once, whatever it is: a second value would silently win over the first.
            var name = arg == "-h" ? "--help" : arg.Split('=')[0];
            // Only arguments in option position get here. In --seed -5 the -5 has already been
            // consumed as a value, so it is not mistaken for an option.
            if (name.StartsWith('-') && !given.Add(name)) throw new ArgumentException($"'{name}' is given twice; give each option once.");
            // Moves the shared loop index onto the value and returns it; arg was read before the
            // move, so error messages still name the option.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"'{arg}' needs a value.");
            // Matching is exact and case-sensitive on the whole argument: --headless=1 falls
            // through to the unknown option error. Only --autoplay accepts a value after an equals
            // sign, and its prefix is 11 characters long, so --autoplay=0.8 passes 0.8 to
            // Probability.
            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(arg, Next()) },
                "--seed" => options with { Seed = Int(arg, Next()) },
                "--levels" => options with { Levels = Bounded(arg, Next(), 1, MaxLevels) },
                "--screenshot" => options with { Screenshot = Next() },
                "--validate" => options with { Validate = true },
                "--debug-overlay" => options with { DebugOverlay = true },
                "--content" => options with { ContentRoot = Next() },
                "--record" => options with { Record = Next() },
                "--replay" => options with { Replay = Next() },
                "--watch" => options with { Watch = true },
                "--size" => options with { Size = ScreenSize(arg, Next()) },
                "--simulate" => options with { Simulate = PositiveInt(arg, Next()) },
                "--threads" => options with { Threads = PositiveInt(arg, Next()) },
                "--format" => options with { Format = TableFormatOf(Next()) },
                "--merge" => options with { Merge = Files(arg, args, ref i) },
                "--plot" => options with { Plot = Next() },
                "--schema" => options with { Schema = Next() },
                "--help" or "-h" => options with { Help = true },
                "--autoplay" => options with { AutoplayAccuracy = 1f },
                _ when arg.StartsWith("--autoplay=", StringComparison.Ordinal) =>
                    options with { AutoplayAccuracy = Probability(arg[11..]) },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        if (options.Screenshot is { } shot)
        {
            if (options.Headless) throw new ArgumentException("'--screenshot' needs the window; it cannot be used with '--headless'.");
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"'--screenshot' needs a file name ending in .png, not '{shot}'.");
        }
        if (options.Replay is not null)
        {
            // Searches the raw arguments because the record cannot show that --seed 0 was given.
            // The first clash in command line order is the one named, cut at the equals sign so
            // that --autoplay=0.5 is reported as --autoplay.
            var clash = args.FirstOrDefault(a => a is "--autoplay" or "--seed" or "--levels" or "--record" or "--watch" or "--size" || a.StartsWith("--autoplay=", StringComparison.Ordinal));
            if (clash is not null)
                throw new ArgumentException($"'--replay' plays what was recorded (its seed, input and levels); it cannot be used with '{clash.Split('=')[0]}'.");
        }
        if (options.Record is not null && options.Watch)
            throw new ArgumentException("'--record' cannot be used with '--watch': a run whose content changes cannot be replayed.");
        if (options.Watch && options.Headless) throw new ArgumentException("'--watch' needs the window; it cannot be used with '--headless'.");
        // The option and its folder make exactly two arguments, so a count other than 2 means
        // something else was given too; even --help is refused here.
        if (options.Schema is not null && args.Count != 2)
            throw new ArgumentException("'--schema DIR' only writes the schemas; it cannot be used with other options.");
        CheckSimulation(options, args);
        return options;
    }

    /// <summary>
    /// Sorts the line into three cases: merging, no simulation, and simulation. Each has its own
    /// set of refused options, and the first two return early.
    /// </summary>
    private static void CheckSimulation(AppOptions options, IReadOnlyList<string> args)
    {
        // Comes before the split into cases because both --merge and --simulate may draw a plot.
        if (options.Plot is { } plot && !plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"'--plot' needs a file name ending in .png, not '{plot}'.");
        if (options.Merge is not null)
        {
            // A list of what is allowed rather than what is refused, so a newly added option
            // starting with two dashes clashes with --merge until it is named here.
            var clash = args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--merge" or "--format" or "--plot"));
            if (clash is not null)
                throw new ArgumentException($"'--merge' reads runs played before; it cannot be used with '{clash.Split('=')[0]}'.");
            return;
        }
        // Without a simulation or a merge, options that only shape their work are refused instead
        // of being silently ignored.
        if (options.Simulate is null)
        {
            if (options.Threads is not null) throw new ArgumentException("'--threads' is for '--simulate N'.");
            if (options.Format is not null) throw new ArgumentException("'--format' is for '--simulate N' and '--merge'.");
            if (options.Plot is not null) throw new ArgumentException("'--plot' is for '--simulate N' and '--merge'.");
            return;
        }
        // From here on a simulation is certain. --headless, --seed, --levels, --autoplay,
        // --content and --size are not refused.
        if (options.Frames is not null) throw new ArgumentException("'--simulate' plays each run to its last level; it cannot be used with '--frames'.");
        if (options.Screenshot is not null || options.DebugOverlay)
            throw new ArgumentException("'--simulate' runs headless; it cannot be used with '--screenshot' or '--debug-overlay'.");
        if (options.Validate) throw new ArgumentException("'--simulate' cannot be used with '--validate'.");
        if (options.Record is not null || options.Replay is not null || options.Watch)
            throw new ArgumentException("'--simulate' plays fresh bot runs; it cannot be used with '--record', '--replay' or '--watch'.");
    }

    private static Simulation.TableFormat TableFormatOf(string value) => value switch
    {
        "text" => Simulation.TableFormat.Text,
        "csv" => Simulation.TableFormat.Csv,
        "markdown" => Simulation.TableFormat.Markdown,
        "runs" => Simulation.TableFormat.Runs,
        _ => throw new ArgumentException($"'--format' needs text, csv, markdown or runs, not '{value}'."),
    };

    /// <summary>The file arguments after an option, up to the next option; at least one.</summary>
    private static string[] Files(string name, IReadOnlyList<string> args, ref int i)
    {
        // Leaves i on the last file taken, so the loop in Parse continues with the next option:
        // for --merge a.csv b.csv --format csv it takes two files and stops before --format.
        var files = new List<string>();
        while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
        return files.Count > 0 ? files.ToArray() : throw new ArgumentException($"'{name}' needs at least one file.");
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, but no decimal point or thousands separator.
    /// A number outside the int range, such as 3000000000, fails with the same message. The
    /// invariant culture keeps parsing the same on every machine.
    /// </summary>
    private static int Int(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"'{name}' needs a whole number, not '{value}'.");

    /// <summary>Most levels one run may ask for with --levels.</summary>
    public const int MaxLevels = 100_000;

    /// <summary>
    /// Both ends are included: with 1 and 100000, both of those pass and 0 is refused.
    /// </summary>
    private static int Bounded(string name, string value, int min, int max)
    {
        var n = Int(name, value);
        return n >= min && n <= max ? n : throw new ArgumentException($"'{name}' needs a number from {min} to {max}, not '{value}'.");
    }

    private static int PositiveInt(string name, string value)
    {
        var n = Int(name, value);
        return n > 0 ? n : throw new ArgumentException($"'{name}' needs a number above 0, not '{value}'.");
    }

    /// <summary>Largest window or screen side accepted by --size.</summary>
    public const int MaxSide = 16384;

    private static (int Width, int Height) ScreenSize(string name, string value)
    {
        // For 1280x720 the separator is at index 4, giving 1280 and 720. The test for x above 0
        // rejects both a missing separator (-1) and an empty width (0).
        var x = value.IndexOfAny(['x', 'X']);
        if (x > 0 &&
            int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 16 and <= MaxSide && h is >= 16 and <= MaxSide)
            return (w, h);
        throw new ArgumentException($"'{name}' needs a size WxH from 16x16 to {MaxSide}x{MaxSide}, such as 1280x720, not '{value}'.");
    }

    /// <summary>
    /// The decimal separator is a point whatever the system's language, and exponents such as 1e-1
    /// are accepted. NaN is refused because it fails both range comparisons, and so is an empty
    /// value after the equals sign.
    /// </summary>
    private static float Probability(string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0f and <= 1f
            ? p
            : throw new ArgumentException($"'--autoplay=' needs a probability from 0 to 1, not '{value}'.");
}
