using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using R3;
using Vantrel.Engine;

namespace Vantrel.Bench.Physics;

/// <summary>
/// One physics step of 60 boxes resting on a table (kept awake, so contacts are solved every step): through our
/// components, with a drop zone whose stay stream sees a row of the boxes on every step, against raw Jitter2 stepping
/// the same bodies with the same world settings (and the same length scale) in the same run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Step = 1f / 60f;

    private EngineHost _host = null!;
    private World _raw = null!;
    private int _stays;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost(1);
        var bodies = TableScene.Build(_host);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, TableScene.TableTop + 0.25f, -1.5f); // over the first row of ten
        var zoneCollider = zone.AddComponent<BoxCollider>();
        (zoneCollider.Size, zoneCollider.IsTrigger) = (new Vector3(6f, 0.4f, 0.3f), true);
        zoneCollider.TriggerStayed().Subscribe(_ => _stays++);
        _host.Physics.Step(Step);
        _host.Physics.World.AllowDeactivation = false;

        _raw = PhysicsWorld.CreateWorld(PhysicsWorld.DefaultGravity, filter: null);
        _raw.AllowDeactivation = false;
        var rawTable = _raw.CreateRigidBody();
        rawTable.AddShape(new BoxShape(PhysicsUnits.ToJitter(TableScene.TableSize)));
        rawTable.Position = PhysicsUnits.ToJitter(TableScene.TableCentre);
        rawTable.MotionType = MotionType.Static;
        for (var i = 0; i < TableScene.BodyCount; i++)
        {
            var ours = bodies[i].Body!;
            var raw = _raw.CreateRigidBody();
            raw.AddShape(new BoxShape(TableScene.ItemSize * PhysicsUnits.Scale));
            raw.Position = PhysicsUnits.ToJitter(TableScene.ItemPosition(i));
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
