using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench.Physics;

/// <summary>A selection ray down through the table and its items, into a shared 1024-entry buffer.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private readonly RaycastHit[] _hits = new RaycastHit[1024];
    private EngineHost _host = null!;
    private Ray _ray;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost(1);
        _host.Scenes.CreateScene("Bench");
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0f, 0.9f, 0f);
        table.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        for (var i = 0; i < PhysicsStepBenchmarks.BodyCount; i++)
        {
            var item = new SceneObject("Item " + i);
            item.Transform.Position = PhysicsStepBenchmarks.ItemPosition(i);
            item.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            item.AddComponent<Vantrel.Engine.RigidBody>();
        }
        for (var i = 0; i < 60; i++) _host.Physics.Step(1f / 60f);
        _ray = new Ray(new Vector3(ItemX, 5f, ItemZ), -Vector3.UnitY);
    }

    private static float ItemX => PhysicsStepBenchmarks.ItemPosition(12).X;
    private static float ItemZ => PhysicsStepBenchmarks.ItemPosition(12).Z;

    [Benchmark(Description = "RaycastAll into a 1024-entry buffer")]
    public int RaycastAll() => _host.Physics.RaycastAll(_ray, float.PositiveInfinity, _hits, LayerMask.Everything);

    [Benchmark(Description = "Raycast, nearest hit")]
    public bool Raycast() => _host.Physics.Raycast(_ray, float.PositiveInfinity, LayerMask.Everything, out _);

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();
}
