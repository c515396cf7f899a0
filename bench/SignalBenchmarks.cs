/*
 * Times the delivery of one reused signal object: Setup declares the type on a bus and attaches
 * both kinds of receiver, and Fire then only publishes.
 */
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>Firing one signal to ten receivers: five callbacks and five stream subscribers.</summary>
[MemoryDiagnoser]
public class SignalBenchmarks
{
    private EngineHost _host = null!;
    private SignalBus _bus = null!;
    private readonly Ping _ping = new();
    /// <summary>
    /// Gives the receivers a small piece of work; each Fire should raise it by ten.
    /// </summary>
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(1);
        _bus = new SignalBus(_host.Log);
        _bus.DeclareSignal<Ping>();
        for (var i = 0; i < 5; i++) _bus.Subscribe<Ping>(_ => _received++);
        // Called by its full name, so the file needs no using for R3, whose Subscribe is an
        // extension method.
        for (var i = 0; i < 5; i++) R3.ObservableSubscribeExtensions.Subscribe(_bus.GetStream<Ping>(), _ => _received++);
    }

    [Benchmark]
    public void Fire() => _bus.Fire(_ping);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Ping;
}
