using System.Diagnostics;
using System.Globalization;
using Vantrel.App.Pause;
using Vantrel.App.Platform;
using Vantrel.App.Simulation;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;

namespace Vantrel.App;

/// <summary>Parses the command line and runs the chosen mode.</summary>
public static class AppRunner
{
    public const float HeadlessFrame = 1f / 60f;

    /// <summary>Ten minutes of game time: a level that has not ended by then is stuck.</summary>
    private const int MaxFramesPerLevel = 60 * 60 * 10;

    /// <summary>
    /// Runs the command line. <paramref name="ownProcess"/> (the program's own process, not a test calling this) uses and
    /// keeps a <see cref="JitProfile"/> and has the content parsed ahead on a background thread while the game boots.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool ownProcess = false)
    {
        FileNodes.Install(); // pipes and devices told from files without opening them

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Vantrel {GameVersion.Text}");
            return 0;
        }
        if (options.Screenshot is { } shot && OutputFile.Problem(shot) is { } unwritable)
        {
            error.WriteLine($"Cannot save the screenshot to '{shot}': {unwritable}.");
            return 2;
        }
        if (options.Record is { } record && OutputFile.Problem(record) is { } unrecordable)
        {
            error.WriteLine($"Cannot record to '{record}': {unrecordable}.");
            return 2;
        }
        if (options.Plot is { } plot && OutputFile.Problem(plot) is { } unwritablePlot)
        {
            error.WriteLine($"Cannot save the plot to '{plot}': {unwritablePlot}.");
            return 2;
        }
        if (options.Merge is not null) return MergeMode.Run(options, output, error);
        if (options.Schema is { } schemaFolder) return WriteSchemas(schemaFolder, output, error);
        var root = options.ContentRoot ?? ContentStore.FindDefaultRoot();
        // First, so that the files are parsed (and Jitter's solver compiled) while the types are registered and the JIT
        // record is read.
        if (ownProcess && !options.Validate)
        {
            ContentStore.ParseAheadInBackground(root);
            JitterPrecompile.InBackground();
        }
        var mode = ownProcess ? JitProfile.ModeOf(options) : null;
        using var jitProfile = mode is not null ? JitProfile.Start(mode) : null;
        GameContentTypes.RegisterAll();
        if (options.Validate) return Validate(root, output);
        if (options.Simulate is not null) return SimulationMode.Run(options, root, output, error);
        Replay? replay = null;
        if (options.Replay is { } replayPath && !TryLoadReplay(replayPath, root, error, out replay)) return 1;
        return options.Headless ? RunHeadless(options, root, output, error, replay, jitProfile) : RunWindow(options, root, output, error, replay, jitProfile);
    }

    /// <summary>Reads a replay and checks it against the content; false, with the reason printed, when it cannot be played.</summary>
    private static bool TryLoadReplay(string path, string root, TextWriter error, out Replay? replay)
    {
        replay = null;
        try
        {
            replay = ReplayReader.Read(path);
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine(e.Message);
            return false;
        }
        if (replay.FirstDifferentFile(root, out var hashNow) is not { } file) return true;
        var how = hashNow is null ? "is missing or cannot be read" : "differs from the one recorded";
        error.WriteLine($"The replay '{path}' was recorded with other content: '{Path.Combine(root, file)}' {how}. It cannot be replayed on this content.");
        replay = null;
        return false;
    }

    public const string HeadlessHint = "To run without a window, add --headless (for example: dotnet run --project app -- --headless --frames 600).";

    /// <summary>Boots the game in the window and plays until it is closed (or the script ends).</summary>
    public static int RunWindow(AppOptions options, string root, TextWriter output, TextWriter error, Replay? replay = null, JitProfile? jitProfile = null)
    {
        using var terminate = new CloseOnTerminate();
        // Held for the whole run: a display checked here must not reset before the window opens (see DisplayCheck.Hold).
        using var display = DisplayCheck.Hold(out var problem, out _);
        if (problem is not null) return NoWindow(problem, error);
        using var log = RunLog.Open(options.Log, UserFolders.Current.Logs, output, error);
        if (log is null) return 2;
        if (log.Path is not null)
        {
            output.WriteLine($"Log: {log.Path}");
            output.Flush();
        }
        using var session = GameSession.Start(options, root, output, error, replay, keepInputForCrash: true, log: log);
        FinishJitRecordOnLevel(session, jitProfile);
        if (replay is null && session.Failure is null) session.EnableReload(options.Watch);
        using var collection = new LevelChangeCollection(session.Levels);
        // A scripted run or a replay plays the same on every machine: it neither reads nor writes the settings.
        var kept = options.Scripted ? null : SettingsKeeper.Open(UserFolders.Current.Config, options.ResetSettings, session.Host.Log);
        var remembered = kept?.Started ?? PlayerSettings.Defaults;
        if (remembered.Muted)
        {
            session.Host.Audio.Muted = true;
            session.Pause?.ShowWindowState();
        }
        var settings = new DesktopSettings
        {
            Scripted = options.Scripted,
            Size = replay?.FirstFrameSize ?? options.Size,
            Bounds = remembered.Window is { } w ? (w.X, w.Y, w.Width, w.Height) : null,
            Fullscreen = remembered.Fullscreen,
            IconPath = Path.Combine(root, "Sprites", "App", "icon.png"),
            FrameLimit = options.Frames,
            FramesPerSecond = options.FramesPerSecond,
            ScreenshotPath = options.Screenshot,
            ShowDebugOverlay = options.DebugOverlay,
            ReadInput = replay is null,
            OnReloadKey = session.Reloader is { } reloader ? reloader.Request : null,
        };
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(session.Host, settings, log.Writer);
        }
        catch (WindowUnavailableException e)
        {
            return NoWindow(e.Message.TrimEnd('.'), error);
        }
        if (session.Pause is { } pause)
        {
            pause.ToggleFullscreenAction = window.ToggleFullscreen;
            pause.IsFullscreen = () => window.IsFullscreen;
        }
        window.FocusLost += session.OnFocusLost;
        terminate.Attach(window);
        using (window)
        {
            try
            {
                window.IsLoadFrame = () => session.InLevelLoad;
                if (session.Failure is null && kept is not null)
                {
                    window.Run(dt =>
                    {
                        session.Frame(dt);
                        kept.Observe(window, session.Host.Audio);
                    }, () => session.Finished);
                }
                else if (session.Failure is null) window.Run(session.Frame, () => session.Finished);
                kept?.Observe(window, session.Host.Audio);
                kept?.Flush();
            }
            catch (Exception e)
            {
                return Crashed(session, e, error);
            }
            if (session.Failure is { } failure)
                window.ShowMessage(session.FailureSummary!, failure.Errors.Select(e => e.ToString()).ToList());
        }
        if (options.Scripted)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Window: {window.FramesDrawn} frames, {window.AverageFramesPerSecond:F0} frames per second; at most {window.SteadyAllocatedBytesPeak} bytes allocated in a frame of play after the first {DesktopWindow.WarmUpFrames}{PeakFrame(window)}, at most {window.LoadAllocatedBytesPeak} in a frame of a level load; " +
                $"{GC.CollectionCount(0)} garbage collections ({collection.Collections} at level changes), {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms paused."));
        }
        session.FinishRecording();
        if (options.Screenshot is { } path && !window.ScreenshotSaved)
        {
            error.WriteLine($"The screenshot was not saved to '{path}' (see the log).");
            return session.ExitCode == 0 ? 1 : session.ExitCode;
        }
        return session.ExitCode;
    }

    /// <summary>
    /// " (frame N: phase bytes, ...)" for the frame that allocated the most after the warm-up, when one allocated: its
    /// bytes by the part of the frame that allocated them.
    /// </summary>
    private static string PeakFrame(DesktopWindow window) =>
        window.SteadyAllocatedBytesPeakFrame > 0
            ? string.Create(CultureInfo.InvariantCulture, $" (frame {window.SteadyAllocatedBytesPeakFrame}: {window.SteadyAllocationsPeak})")
            : "";

    /// <summary>The JIT record is written while the first level plays, not at exit, which would wait for it.</summary>
    private static void FinishJitRecordOnLevel(GameSession session, JitProfile? jitProfile)
    {
        if (jitProfile is not null) session.Levels.LevelFound += (_, _) => jitProfile.FinishInBackground();
    }

    /// <summary>An unhandled error: logs it and saves the run's input as a replay, so that a report can carry it.</summary>
    /// <remarks>It never throws: whatever fails while it reports (the log, the disk), the exit code is still <see cref="ExitCodes.Crash"/>.</remarks>
    private static int Crashed(GameSession session, Exception e, TextWriter error)
    {
        try
        {
            session.Host.Log.Exception(e);
            // The user's state folder, where a report can find it; the working directory only without one.
            var path = session.SaveCrashReplay(UserFolders.Current.Crashes ?? Directory.GetCurrentDirectory(), out var whyNot);
            error.WriteLine(path is not null
                ? $"The game stopped on an unhandled error. Its input was saved as a replay: {path} (play it with --replay)."
                : $"The game stopped on an unhandled error. No replay was saved: {whyNot}.");
        }
        catch (Exception reporting)
        {
            try
            {
                error.WriteLine($"The game stopped on an unhandled error ({e.Message}); reporting it failed too: {reporting.Message}");
            }
            catch (Exception)
            {
                // Nothing is left to report to.
            }
        }
        return ExitCodes.Crash;
    }

    private static int NoWindow(string reason, TextWriter error)
    {
        error.WriteLine($"Cannot open the game window: {char.ToLowerInvariant(reason[0])}{reason[1..]}. {HeadlessHint}");
        return ExitCodes.NoWindow;
    }

    /// <summary>Writes the content files' schemas, generated from the registered content types.</summary>
    private static int WriteSchemas(string folder, TextWriter output, TextWriter error)
    {
        GameContentTypes.RegisterAll();
        try
        {
            var files = ContentSchemas.Write(folder, GameContentTypes.Assemblies);
            output.WriteLine($"Wrote {files.Count} schemas to '{folder}'.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Cannot write the schemas to '{folder}': {e.Message}");
            return 1;
        }
    }

    private static int Validate(string root, TextWriter output)
    {
        using var host = new EngineHost();
        var errors = new ContentStore(host, root) { BuildRules = new GameBuildRules() }.ValidateAll();
        foreach (var e in errors) output.WriteLine(e);
        output.WriteLine(errors.Count == 0 ? "Content is valid." : $"{errors.Count} content problem(s).");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>How many frames a headless run may take: --frames, else ten minutes per level asked for, else 600.</summary>
    public static long FrameLimit(AppOptions options) =>
        options.Frames ?? (options.Levels is { } levels ? (long)levels * MaxFramesPerLevel : 600L);

    /// <summary>Boots the game and runs frames of 1/60 s as fast as the machine allows.</summary>
    public static int RunHeadless(AppOptions options, string root, TextWriter output, TextWriter error, Replay? replay = null, JitProfile? jitProfile = null)
    {
        using var log = RunLog.Open(options.Log ?? "-", null, output, error);
        if (log is null) return 2;
        using var session = GameSession.Start(options, root, output, error, replay, log: log);
        FinishJitRecordOnLevel(session, jitProfile);
        using var interrupt = options.Record is not null ? new InterruptSignals() : null;
        var limit = replay is not null && options.Frames is null ? replay.FrameCount + 1L : FrameLimit(options);
        var start = Stopwatch.GetTimestamp();
        var gameStart = session.Host.Time.Time;
        var frame = 0L;
        for (; frame < limit && !session.Finished && interrupt?.Signal is null; frame++) session.Frame(HeadlessFrame);
        session.FinishRecording();
        if (session.Failure is null)
            error.WriteLine(RealTimeFactor.Describe(session.Host.Time.Time - gameStart, Stopwatch.GetElapsedTime(start).TotalSeconds));
        if (interrupt?.Signal is { } signal)
        {
            error.WriteLine($"Stopped by {signal} after {frame} frames; the recording holds them all.");
            return InterruptSignals.ExitCode(signal);
        }
        if (options.Levels is not null && !session.Finished)
        {
            error.WriteLine($"Stopped after {limit} frames: only {session.Levels.CompletedLevels} of {options.Levels} level(s) were completed.");
            return 1;
        }
        return session.ExitCode;
    }
}
