using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>One run of the game on a host: content, the boot scene, the log on standard output.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(EngineHost host, AppOptions options)
    {
        Host = host;
        Options = options;
    }

    public EngineHost Host { get; }
    public AppOptions Options { get; }

    /// <summary>True when the run has done what was asked (for example the requested number of levels).</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    public static GameSession? Start(AppOptions options, string root, TextWriter output, TextWriter error)
    {
        var host = new EngineHost(options.Seed);
        host.Log.AddSink(new ConsoleLogSink(output, terminalColours: ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected));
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
            return null;
        }
        return new GameSession(host, options);
    }

    public void Finish(int exitCode)
    {
        Finished = true;
        ExitCode = exitCode;
    }

    public void Dispose() => Host.Dispose();
}
