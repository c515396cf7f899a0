using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using R3;
using Vantrel.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Vantrel.Engine.RigidBody;

namespace Vantrel.Bench.Physics;

/// <summary>
/// One physics step of 60 boxes resting on a table (kept awake, so contacts are solved every step): through our
/// components, with a drop zone whose stay stream sees a row of the boxes on every step, against raw Jitter2 stepping
/// the same bodies with the same world settings in the same run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    public const int BodyCount = 60;
    private const float Step = 1f / 60f;
    private const float TableTop = 1f;
    private const float ItemSize = 0.2f;

    private EngineHost _host = null!;
    private World _raw = null!;
    private int _stays;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost(1);
        _host.Scenes.CreateScene("Bench");
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0f, TableTop - 0.1f, 0f);
        table.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < BodyCount; i++)
        {
            var item = new SceneObject("Item " + i);
            item.Transform.Position = ItemPosition(i);
            item.AddComponent<BoxCollider>().Size = new Vector3(ItemSize);
            bodies.Add(item.AddComponent<RigidBody>());
        }
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, TableTop + 0.25f, -1.5f); // over the first row of ten
        var zoneCollider = zone.AddComponent<BoxCollider>();
        (zoneCollider.Size, zoneCollider.IsTrigger) = (new Vector3(6f, 0.4f, 0.3f), true);
        zoneCollider.TriggerStayed().Subscribe(_ => _stays++);
        _host.Physics.Step(Step);
        _host.Physics.World.AllowDeactivation = false;

        _raw = PhysicsWorld.CreateWorld(PhysicsWorld.DefaultGravity, filter: null);
        _raw.AllowDeactivation = false;
        var rawTable = _raw.CreateRigidBody();
        rawTable.AddShape(new BoxShape(6f, 0.2f, 6f));
        rawTable.Position = new JVector(0f, TableTop - 0.1f, 0f);
        rawTable.MotionType = MotionType.Static;
        for (var i = 0; i < BodyCount; i++)
        {
            var ours = bodies[i].Body!;
            var raw = _raw.CreateRigidBody();
            raw.AddShape(new BoxShape(ItemSize));
            raw.Position = ItemPosition(i);
            raw.SetMassInertia(ours.Mass);
            raw.Friction = ours.Friction;
            raw.Restitution = ours.Restitution;
            raw.Damping = ours.Damping;
        }

        // Settle both on the table.
        for (var i = 0; i < 120; i++)
        {
            _host.Physics.Step(Step);
            _raw.Step(Step, multiThread: false);
        }
        _stays = 0;
        _host.Physics.Step(Step);
        if (_stays != 10) throw new InvalidOperationException($"The zone should see 10 boxes, not {_stays}.");
    }

    internal static Vector3 ItemPosition(int i) =>
        new(-2.4f + i % 10 * 0.5f, TableTop + ItemSize / 2f, -1.5f + i / 10 * 0.5f);

    [Benchmark(Baseline = true, Description = "raw Jitter2 step, 60 bodies")]
    public void RawJitterStep() => _raw.Step(Step, multiThread: false);

    [Benchmark(Description = "component step, 60 bodies")]
    public void ComponentStep() => _host.Physics.Step(Step);

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        _raw.Dispose();
    }
}
