using Vantrel.App.Autoplay;
using Vantrel.App.Pause;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>One run of the game on a host: content, the boot scene, the log on standard output.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Seconds of game time after the last requested level is completed before the run ends.</summary>
    private const float WindUpSeconds = 3f;

    private readonly ConsoleLogSink _log;

    private GameSession(EngineHost host, AppOptions options, ConsoleLogSink log, PauseMenu? pause)
    {
        Host = host;
        _log = log;
        Options = options;
        Levels = new LevelCompletionWatcher(host);
        if (options.AutoplayAccuracy is { } accuracy) Bot = new AutoplayBot(host, accuracy, options.Seed);
        Pause = pause;
        if (pause is not null)
            pause.QuitRequested += () =>
            {
                Host.Log.Info("Quit.");
                Finish(0);
            };
    }

    public EngineHost Host { get; }
    public AppOptions Options { get; }

    /// <summary>True when the run has done what was asked (for example the requested number of levels).</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    public LevelCompletionWatcher Levels { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>The pause menu; null for content without its template (P and Escape then pause nothing).</summary>
    public PauseMenu? Pause { get; }

    /// <summary>Runs one frame: the bot's input, the engine frame, then the level count.</summary>
    public void Frame(float deltaTime)
    {
        Bot?.BeforeFrame();
        Host.Frame(deltaTime);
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

    public static GameSession? Start(AppOptions options, string root, TextWriter output, TextWriter error)
    {
        var host = new EngineHost(options.Seed);
        if (options.Size is { } size) (host.ScreenWidth, host.ScreenHeight) = size;
        var log = new ConsoleLogSink(output, terminalColours: ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        host.Log.AddSink(log);
        LevelManager.ResetForNewRun();
        PauseMenu? pause = null;
        try
        {
            var content = host.UseContent(root);
            host.Scenes.LoadImmediately(0);
            if (content.TryLoadTemplate(PauseMenu.TemplatePath) is { } template) pause = PauseMenu.Create(host, template);
            else output.WriteLine($"Pause: the content has no '{PauseMenu.TemplatePath}' template; P and Escape pause nothing.");
        }
        catch (ContentException e)
        {
            foreach (var problem in e.Errors) error.WriteLine(problem);
            error.WriteLine("The game cannot start: its content is broken (see above).");
            host.Dispose();
            log.Flush();
            return null;
        }
        return new GameSession(host, options, log, pause);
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
