/*
 * Times whole engine frames under a constant tween load: Setup creates the tweens and runs them
 * in, and the benchmark advances the same host, so the tweens' progress carries over between
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>A frame with 1,000 running tweens: moves, rotations, scales and floats that loop for ever.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(1);
        _host.Scenes.CreateScene("Bench");
        // 250 objects with four tweens each make the 1,000.
        for (var i = 0; i < 250; i++)
        {
            var t = new SceneObject("Tweened " + i).Transform;
            t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopMode.Yoyo);
            t.TweenRotate(new Vector3(0, 90, 0), 1.5f).SetLoops(-1, LoopMode.Yoyo);
            t.TweenScale(2f, 0.7f).SetLoops(-1, LoopMode.Yoyo);
            // The static lambda captures nothing, so the setter adds no closure.
            Tweens.Float(t.SceneObject, 0f, 1f, 2f, static _ => { }).SetLoops(-1);
        }
        // 120 frames are two seconds, as long as the longest tween here, so each has run at least
        // one full pass before measuring.
        for (var i = 0; i < 120; i++) _host.Frame(1f / 60f);
    }

    [Benchmark]
    public void FrameWithTweens() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
