using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

/// <summary>A headless host with a memory log and one empty scene, stepped at 1/60 s.</summary>
public sealed class HostFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public HostFixture(int seed = 1)
    {
        Host = new EngineHost(seed);
        Host.Log.AddSink(LogSink);
        Scene = Host.Scenes.CreateScene("Test");
    }

    public EngineHost Host { get; }
    public MemoryLogSink LogSink { get; } = new();
    public Scene Scene { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(Frame);
    }

    /// <summary>Steps whole frames until the given scaled seconds have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose() => Host.Dispose();
}
