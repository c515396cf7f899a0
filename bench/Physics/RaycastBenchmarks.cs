/*
 * Times ray queries against the settled table scene: SetUp builds it, steps the physics for one
 * simulated second and aims one ray, which both benchmarks then reuse without stepping again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench.Physics;

/// <summary>A selection ray down through the table and its items, into a shared 1024-entry buffer.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    /// <summary>
    /// Allocated once with the instance, so the query's own allocations are what the memory column
    /// shows.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[1024];
    private EngineHost _host = null!;
    private Ray _ray;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost(1);
        TableScene.Build(_host);
        for (var i = 0; i < 60; i++) _host.Physics.Step(1f / 60f);
        // Item 12 is column 2, row 1, at x = -1.4 and z = -1.0; the ray starts at y = 5, well
        // above the table top at 1.
        var item = TableScene.ItemPosition(12);
        _ray = new Ray(new Vector3(item.X, 5f, item.Z), -Vector3.UnitY);
    }

    [Benchmark(Description = "RaycastAll into a 1024-entry buffer")]
    public int RaycastAll() => _host.Physics.RaycastAll(_ray, float.PositiveInfinity, _hits, LayerMask.Everything);

    [Benchmark(Description = "Raycast, nearest hit")]
    public bool Raycast() => _host.Physics.Raycast(_ray, float.PositiveInfinity, LayerMask.Everything, out _);

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();
}
