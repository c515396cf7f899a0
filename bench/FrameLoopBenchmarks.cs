/*
 * Times EngineHost.Frame at a fixed step of 1/60 s on a scene that Setup fills once, which keeps
 * building the objects out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>One frame of the loop with 1,000 components that update every frame and do nothing.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(1);
        _host.Scenes.CreateScene("Bench");
        for (var i = 0; i < 1000; i++) new SceneObject("Idle " + i).AddComponent<IdleComponent>();
        // Two simulated seconds (120 steps of 1/60 s) pass first, so work done only in early
        // frames stays out of the figures.
        for (var i = 0; i < 120; i++) _host.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class IdleComponent : Component
    {
        public int Frames;

        protected override void OnFrameUpdate() => Frames++;
    }
}
