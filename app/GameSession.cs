using Vantrel.App.Autoplay;
using Vantrel.App.Pause;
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

    /// <summary>Exit code of a run stopped by broken content.</summary>
    public const int ContentFailureExitCode = 1;

    private readonly ConsoleLogSink _log;
    private readonly TextWriter _error;

    private GameSession(EngineHost host, AppOptions options, ConsoleLogSink log, TextWriter error)
    {
        Host = host;
        _log = log;
        _error = error;
        Options = options;
        Levels = new LevelCompletionWatcher(host);
        if (options.AutoplayAccuracy is { } accuracy) Bot = new AutoplayBot(host, accuracy, options.Seed);
    }

    public EngineHost Host { get; }
    public AppOptions Options { get; }

    /// <summary>True when the run has done what was asked (for example the requested number of levels) or has failed.</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>The content problems that stopped the run; null while it can go on.</summary>
    public ContentException? Failure { get; private set; }

    /// <summary>What the run says on stopping for broken content, after its problems.</summary>
    public string? FailureSummary { get; private set; }

    public LevelCompletionWatcher Levels { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>The pause menu; null for content without its template (P and Escape then pause nothing).</summary>
    public PauseMenu? Pause { get; private set; }

    /// <summary>Runs one frame: the bot's input, the engine frame, then the content check, the pause menu and the level count.</summary>
    public void Frame(float deltaTime)
    {
        if (Failure is not null) return;
        Bot?.BeforeFrame();
        Host.Frame(deltaTime);
        if (Host.Log.ContentFailure is { } failure)
        {
            Fail(failure, "The game cannot go on: its content is broken.");
            return;
        }
        Pause?.AfterFrame();
        if (!Options.Headless) _log.Flush(); // a window shows its log as it goes; headless output is flushed at exit
        Levels.Refresh();
        if (Options.Levels is { } wanted && Levels.CompletedLevels >= wanted &&
            Host.Time.Time - Levels.LastCompletionTime >= WindUpSeconds)
        {
            Host.Log.Info($"Completed {Levels.CompletedLevels} level(s).");
            Finish(0);
        }
    }

    /// <summary>Starts the game from the boot scene; a session whose content is broken is already finished, with its <see cref="Failure"/>.</summary>
    public static GameSession Start(AppOptions options, string root, TextWriter output, TextWriter error)
    {
        var host = new EngineHost(options.Seed);
        if (options.Size is { } size) (host.ScreenWidth, host.ScreenHeight) = size;
        var log = new ConsoleLogSink(output, terminalColours: ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        host.Log.AddSink(log);
        LevelManager.ResetForNewRun();
        var session = new GameSession(host, options, log, error);
        try
        {
            var content = host.UseContent(root, new GameBuildRules());
            host.Scenes.LoadImmediately(0);
            if (content.TryLoadTemplate(PauseMenu.TemplatePath) is { } template) session.AttachPause(PauseMenu.Create(host, template));
            else output.WriteLine($"Pause: the content has no '{PauseMenu.TemplatePath}' template; P and Escape pause nothing.");
        }
        catch (ContentException e)
        {
            session.Fail(e, "The game cannot start: its content is broken.");
        }
        return session;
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
        _log.Flush();
        foreach (var problem in failure.Errors) _error.WriteLine(problem);
        _error.WriteLine(summary);
        Finish(ContentFailureExitCode);
    }

    public void Finish(int exitCode)
    {
        Finished = true;
        ExitCode = exitCode;
    }

    public void Dispose()
    {
        Levels.Dispose();
        Host.Dispose();
        _log.Flush();
    }
}
