using Vantrel.App;
using Vantrel.Engine;

namespace Vantrel.Tests.App;

/// <summary>A headless game session on the real content, played by the autoplay bot, with its log captured.</summary>
internal sealed class AutoplayRun : IDisposable
{
    public AutoplayRun(float accuracy = 1f, int seed = 1, int levels = 1, int screenWidth = 1280, int screenHeight = 720)
    {
        GameContentTypes.RegisterAll();
        var options = AppOptions.Parse(["--headless", "--autoplay=" + accuracy.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Session = GameSession.Start(options, ContentStore.FindDefaultRoot(), Output, Output);
        if (Session.Failure is not null) throw new InvalidOperationException("the game did not start:\n" + Output);
        Session.Host.Log.AddSink(Log);
        Session.Host.ScreenWidth = screenWidth;
        Session.Host.ScreenHeight = screenHeight;
    }

    public GameSession Session { get; }
    public EngineHost Host => Session.Host;
    public StringWriter Output { get; } = new();
    public MemoryLogSink Log { get; } = new();

    /// <summary>Plays frames until the session is done or the game-time limit passes; false on the limit.</summary>
    public bool PlayUntilFinished(float maxSeconds = 600f) => PlayUntil(() => Session.Finished, maxSeconds);

    public bool PlayUntil(Func<bool> condition, float maxSeconds)
    {
        for (var frame = 0; frame < maxSeconds * 60f; frame++)
        {
            if (condition()) return true;
            Session.Frame(1f / 60f);
        }
        return condition();
    }

    /// <summary>The end of the printed log, for failure messages.</summary>
    public string OutputTail()
    {
        var text = Output.ToString();
        return text.Length > 4000 ? text[^4000..] : text;
    }

    public void Dispose() => Session.Dispose();
}
