using System.Globalization;
using Vantrel.App.Autoplay;
using Vantrel.App.LiveContent;
using Vantrel.App.Pause;
using Vantrel.App.Platform;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>
/// One run of the game on a host: content, the boot scene, the log on standard output. Content the game cannot
/// play (at the start, in a scene load or in a level that cannot start) ends the run with its located problems.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Seconds of game time after the last requested level is completed before the run ends.</summary>
    private const float WindUpSeconds = 3f;

    /// <summary>What a run says when broken content stops it before it plays.</summary>
    public const string BrokenAtStart = "The game cannot start: its content is broken.";

    /// <summary>The most input kept for a crash report (hours of play); beyond it the run keeps none.</summary>
    public const long CrashCaptureLimitBytes = 64L * 1024 * 1024;

    private readonly ConsoleLogSink _log;
    private readonly ConsoleLogSink? _terminal;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly int? _wantedLevels;
    private ReplayRecorder? _recorder;
    private bool _recordingToFile;
    private string? _noCrashReplayReason;
    private int _exitCode;

    private GameSession(EngineHost host, AppOptions options, ConsoleLogSink log, ConsoleLogSink? terminal, TextWriter output, TextWriter error, Replay? replay)
    {
        Host = host;
        _log = log;
        _terminal = terminal;
        _output = output;
        _error = error;
        Options = options;
        Levels = new LevelCompletionWatcher(host);
        _wantedLevels = replay is not null ? replay.Levels : options.Levels;
        if (replay is not null) Player = new ReplayPlayer(host, replay);
        else if (options.AutoplayAccuracy is { } accuracy) Bot = new AutoplayBot(host, accuracy, options.Seed);
    }

    public EngineHost Host { get; }
    public AppOptions Options { get; }

    /// <summary>True when the run has done what was asked (for example the requested number of levels) or has failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>The run's exit code: 1 when a recording to a file failed in a run that otherwise ended well.</summary>
    public int ExitCode => _exitCode == 0 && RecordingFailed ? 1 : _exitCode;

    /// <summary>True once a recording to a file stopped on a write error; the run went on without it.</summary>
    public bool RecordingFailed { get; private set; }

    /// <summary>The content problems that stopped the run; null while it can go on.</summary>
    public ContentException? Failure { get; private set; }

    /// <summary>What the run says on stopping for broken content, after its problems.</summary>
    public string? FailureSummary { get; private set; }

    public LevelCompletionWatcher Levels { get; }

    /// <summary>
    /// True for a frame that belongs to a level's load: one is under way or a level was just found
    /// (<see cref="LevelCompletionWatcher.LevelLoading"/>), or the run has just ended, where the next level's load would begin.
    /// </summary>
    public bool InLevelLoad => Finished || Levels.LevelLoading;

    public AutoplayBot? Bot { get; }

    /// <summary>Plays a recorded run's input in place of the bot and the window's input.</summary>
    public ReplayPlayer? Player { get; }

    /// <summary>Reloads the level from disk on request (F5) or when content changes (--watch); window mode only.</summary>
    public LevelReloader? Reloader { get; private set; }

    /// <summary>The pause menu; null for content without its template (P and Escape then pause nothing).</summary>
    public PauseMenu? Pause { get; private set; }

    /// <summary>
    /// Runs one frame: the replay's or the bot's input, a pending reload, the recorder, the engine frame, then the
    /// content check, the pause menu and the level count.
    /// </summary>
    public void Frame(float deltaTime)
    {
        if (Failure is not null) return;
        if (Player is not null)
        {
            bool more;
            bool focusLost;
            try
            {
                more = Player.Next(out deltaTime, out focusLost);
            }
            catch (ReplayFormatException e)
            {
                _log.Flush();
                _error.WriteLine(e.Message);
                Finish(1);
                return;
            }
            if (!more)
            {
                Finish(0);
                return;
            }
            if (focusLost) Pause?.Open(PauseReason.FocusLost);
        }
        else Bot?.BeforeFrame();
        if (Reloader?.BeforeFrame() == true && _recorder is not null) StopCrashCapture("the content was reloaded during the run");
        if (_recorder is not null)
        {
            _recorder.Capture(deltaTime);
            if (_recorder.Problem is not null && !RecordingFailed) ReportRecordingFailure();
            if (!_recordingToFile && _recorder?.Length > CrashCaptureLimitBytes) StopCrashCapture("the run was too long to keep all its input");
        }
        Host.Frame(deltaTime);
        if (Host.Log.ContentFailure is { } failure)
        {
            Fail(failure, "The game cannot go on: its content is broken.");
            return;
        }
        Pause?.AfterFrame();
        if (!Options.Headless) FlushLog(); // a window shows its log as it goes; headless output is flushed at exit
        Levels.Refresh();
        if (_wantedLevels is { } wanted && Levels.CompletedLevels >= wanted &&
            GameTime.Covers(Host.Time.Clock - Levels.LastCompletionTime, WindUpSeconds))
        {
            Host.Log.Info($"Completed {Levels.CompletedLevels} level(s).");
            Finish(0);
        }
    }

    /// <summary>
    /// Starts the game from the boot scene; a session whose content is broken is already finished, with its
    /// <see cref="Failure"/>. <paramref name="replay"/> plays a recorded run; <paramref name="keepInputForCrash"/>
    /// keeps the run's input for a crash replay (in a temporary file, <see cref="CrashCapture"/>). The log goes to <paramref name="output"/>, or to
    /// <paramref name="log"/>'s file as plain text, with only its warnings and errors on <paramref name="output"/>.
    /// </summary>
    /// <param name="checkBuildList">
    /// Checks every scene of the build list first (<see cref="CheckBuildList"/>); a simulation checks once for all its runs.
    /// </param>
    public static GameSession Start(AppOptions options, string root, TextWriter output, TextWriter error, Replay? replay = null,
        bool keepInputForCrash = false, bool checkBuildList = true, RunLog? log = null)
    {
        var seed = replay?.Seed ?? options.Seed;
        // The runtime's cast cache reaches its full size now, not in a frame of play.
        RuntimeCastCache.Grow();
        var host = new EngineHost(seed);
        if (replay is not null) (host.ScreenWidth, host.ScreenHeight) = (replay.Width, replay.Height);
        else if (options.Size is { } size) (host.ScreenWidth, host.ScreenHeight) = size;
        var colours = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected;
        ConsoleLogSink full;
        ConsoleLogSink? terminal = null;
        if (log?.Path is not null)
        {
            full = new ConsoleLogSink(log.Writer, terminalColours: false, plainText: true);
            terminal = new ConsoleLogSink(output, colours, plainText: true, minimumLevel: LogLevel.Warning);
            host.Log.AddSink(terminal);
        }
        else full = new ConsoleLogSink(log?.Writer ?? output, colours);
        host.Log.AddSink(full);
        LevelManager.ResetForNewRun();
        var session = new GameSession(host, options, full, terminal, output, error, replay);
        // The build list is checked on a thread of its own (on a host of its own) while this one loads the boot scene;
        // nothing plays before its verdict, and its problems, if it finds any, are the ones reported, as when it ran first.
        var check = checkBuildList ? Task.Factory.StartNew(() => CheckBuildList(root), TaskCreationOptions.LongRunning) : null;
        try
        {
            host.MakeCurrent();
            ContentStore content;
            try
            {
                content = host.UseContent(root, new GameBuildRules());
                host.Scenes.LoadImmediately(0);
            }
            catch (ContentException) when (check is not null && check.GetAwaiter().GetResult().Count > 0)
            {
                throw new ContentException(check.Result);
            }
            if (check?.GetAwaiter().GetResult() is { Count: > 0 } problems) throw new ContentException(problems);
            if (content.TryLoadTemplate(PauseMenu.TemplatePath) is { } template) session.AttachPause(PauseMenu.Create(host, template));
            else output.WriteLine($"Pause: the content has no '{PauseMenu.TemplatePath}' template; P and Escape pause nothing.");
        }
        catch (ContentException e)
        {
            session.Fail(e, BrokenAtStart);
            return session;
        }
        if (options.Record is { } path) session.RecordTo(path, seed);
        else if (keepInputForCrash && replay is null)
            session._recorder = new ReplayRecorder(host, CrashCapture.Open(), seed, options.Levels);
        return session;
    }

    /// <summary>
    /// The problems of the build list and of every scene it names, built as <c>--validate</c> builds them, on a host of
    /// their own: a broken level 1 stops a run before level 0 plays. The content is parsed once for both (shared documents).
    /// </summary>
    /// <remarks>The scratch host becomes the thread's host: a caller with a host of its own makes it current again.</remarks>
    public static IReadOnlyList<ContentError> CheckBuildList(string root)
    {
        using var scratch = new EngineHost();
        return new ContentStore(scratch, root) { BuildRules = new GameBuildRules() }.ValidateBuildList();
    }

    private void RecordTo(string path, int seed)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _error.WriteLine($"Cannot record to '{path}': {e.Message}");
            Finish(1);
            return;
        }
        _recorder = new ReplayRecorder(Host, file, seed, Options.Levels);
        _recordingToFile = true;
    }

    /// <summary>The window lost the focus: the pause menu opens, and a recording notes it (a replay opens it again).</summary>
    public void OnFocusLost()
    {
        if (Player is not null) return;
        Pause?.Open(PauseReason.FocusLost);
        _recorder?.NoteFocusLost();
    }

    /// <summary>Turns on reloading the level from disk (F5, and with <paramref name="watch"/> on every content change).</summary>
    public void EnableReload(bool watch)
    {
        if (Host.Content is not { } content) return;
        Reloader = new LevelReloader(Host, watch ? new ContentWatcher(content.Root) : null, _recordingToFile);
    }

    /// <summary>Crash replays kept in their folder, the newest first.</summary>
    public const int KeptCrashReplays = 10;

    public const string CrashReplayPrefix = "vantrel-crash-";
    public const string CrashReplayExtension = ".replay";

    /// <summary>
    /// Saves the run's input so far as a replay in <paramref name="folder"/> (made if missing; the newest
    /// <see cref="KeptCrashReplays"/> kept), or completes a recording to a file instead, and returns its path; null,
    /// with the reason, when the run kept none or it could not be written.
    /// </summary>
    public string? SaveCrashReplay(string folder, out string? whyNot)
    {
        whyNot = _noCrashReplayReason ?? (_recorder is null ? "the run kept no input" : null);
        if (_recorder is null) return null;
        if (_recordingToFile)
        {
            var recorded = Path.GetFullPath(Options.Record!);
            FinishRecording();
            whyNot = RecordingFailed ? "the recording to its file had stopped on a write error" : null;
            return RecordingFailed ? null : recorded;
        }
        try
        {
            var path = RecentFiles.NewPath(folder, CrashReplayPrefix, CrashReplayExtension, DateTime.UtcNow);
            _recorder.SaveCopy(path);
            RecentFiles.Prune(folder, CrashReplayPrefix, CrashReplayExtension, KeptCrashReplays);
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            whyNot = $"it could not be written to '{folder}': {e.Message.TrimEnd('.')}";
            return null;
        }
    }

    private void StopCrashCapture(string reason)
    {
        if (_recordingToFile) return;
        _recorder?.Dispose();
        _recorder = null;
        _noCrashReplayReason = reason;
    }

    private void AttachPause(PauseMenu pause)
    {
        Pause = pause;
        pause.QuitRequested += () =>
        {
            Host.Log.Info("Quit.");
            Finish(0);
        };
    }

    /// <summary>Stops the run: the log so far, then each problem and the summary on standard error.</summary>
    private void Fail(ContentException failure, string summary)
    {
        Failure = failure;
        FailureSummary = summary;
        FlushLog();
        foreach (var problem in failure.Errors) _error.WriteLine(problem);
        _error.WriteLine(summary);
        Finish(ExitCodes.ContentFailure);
    }

    private void FlushLog()
    {
        _log.Flush();
        _terminal?.Flush();
    }

    public void Finish(int exitCode)
    {
        Finished = true;
        _exitCode = exitCode;
    }

    /// <summary>
    /// Completes a recording to a file (its end line, flushed) and says how it went; later calls do nothing. Call it
    /// before reading <see cref="ExitCode"/>: a write that fails here fails the run.
    /// </summary>
    public void FinishRecording()
    {
        if (_recorder is null || !_recordingToFile) return;
        _recordingToFile = false;
        var complete = _recorder.Finish();
        var frames = _recorder.Frames;
        _recorder.Dispose();
        if (!complete && !RecordingFailed) ReportRecordingFailure();
        _recorder = null;
        _log.Flush();
        if (complete) _output.WriteLine($"Recorded {frames} frames to '{Options.Record}'.");
    }

    /// <summary>One line on standard error: the recording stopped (the file keeps what was written), the game goes on.</summary>
    private void ReportRecordingFailure()
    {
        RecordingFailed = true;
        _error.WriteLine($"The recording to '{Options.Record}' stopped after {_recorder!.Frames} frames: {_recorder.Problem}. The game goes on without it; the replay is incomplete.");
    }

    public void Dispose()
    {
        FinishRecording();
        _recorder?.Dispose();
        Player?.Dispose();
        Reloader?.Dispose();
        Levels.Dispose();
        Host.Dispose();
        FlushLog();
        if (Player is not null) _output.WriteLine($"Replayed {Player.Frame} frames from '{Options.Replay}'.");
    }
}
