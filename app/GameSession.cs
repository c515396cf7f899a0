using Vantrel.App.Autoplay;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>One run of the game on a host: content, the boot scene, the log on standard output.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Seconds of game time after the last requested level is completed before the run ends.</summary>
    private const float WindUpSeconds = 3f;

    private readonly ConsoleLogSink _log;

    private GameSession(EngineHost host, AppOptions options, ConsoleLogSink log)
    {
        Host = host;
        _log = log;
        Options = options;
        Levels = new LevelCompletionWatcher(host);
        if (options.AutoplayAccuracy is { } accuracy) Bot = new AutoplayBot(host, accuracy, options.Seed);
    }

    public EngineHost Host { get; }
    public AppOptions Options { get; }

    /// <summary>True when the run has done what was asked (for example the requested number of levels).</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    public LevelCompletionWatcher Levels { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>Runs one frame: the bot's input, the engine frame, then the level count.</summary>
    public void Frame(float deltaTime)
    {
        Bot?.BeforeFrame();
        Host.Frame(deltaTime);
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
        var log = new ConsoleLogSink(output, terminalColours: ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        host.Log.AddSink(log);
        LevelManager.ResetForNewRun();
        try
        {
            host.UseContent(root);
            host.Scenes.LoadImmediately(0);
        }
        catch (ContentException e)
        {
            foreach (var problem in e.Errors) error.WriteLine(problem);
            error.WriteLine("The game cannot start: its content is broken (see above).");
            host.Dispose();
            log.Flush();
            return null;
        }
        return new GameSession(host, options, log);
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
