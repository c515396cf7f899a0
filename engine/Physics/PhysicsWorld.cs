using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantrel.Engine;

/// <summary>
/// The rigid-body world of a host, on Jitter2. Each physics step: pending colliders join their bodies, settings
/// and transforms are pushed (kinematic follow, placements), the world steps, dynamic bodies write their poses
/// back, and the triggers report enter, stay and exit.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// How deep, in metres, a body may settle into what carries it: contacts correct no penetration below this
    /// (Jitter's 0.01 units at our length scale).
    /// </summary>
    public const float RestingPenetration = 0.01f / PhysicsUnits.Scale;

    /// <summary>Gap within which bodies count as touching a collider that changes (to wake them).</summary>
    private const float ContactMargin = 0.02f;

    private readonly EngineHost _host;
    private World? _world;
    private readonly List<RigidBody> _bodies = new(128);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _pending = new(64);

    // Made with the world: a lambda's delegate is otherwise made on its first call, the first removal in play.
    private readonly Action<RigidBody, int> _setBodyIndex = static (b, i) => b.WorldIndex = i;
    private readonly Action<Collider, int> _setColliderIndex = static (c, i) => c.WorldIndex = i;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(256);
    private long _colliderSequence;
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private readonly TriggerTracker _triggers;
    private readonly JitterBodyPool _bodyPool = new();
    private Vector3 _gravity = DefaultGravity;

    /// <summary>
    /// Whether the world steps on every fixed step of the host. Switched off, the physics-step ticks and component
    /// fixed steps still run, and <see cref="Step"/> advances the world by hand.
    /// </summary>
    public bool AutoSimulate { get; set; } = true;

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        _triggers = new TriggerTracker(this, host);
    }

    /// <summary>
    /// Bytes allocated on this thread inside Jitter2 since the world was made: its steps (contact islands and
    /// arbiters), and its bodies and shapes made and removed as objects join and leave the world. A scene's load makes
    /// them and grows the step's capacities ahead (<see cref="PrepareLoadedScenes"/>), so that steady play adds nothing.
    /// </summary>
    public long JitterAllocatedBytes { get; private set; }

    /// <summary>Whether ray casts hit trigger colliders (project-wide default: true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = PhysicsUnits.ToJitter(value);
        }
    }

    /// <summary>Enabled colliders on active objects, for debug drawing (index them; see <see cref="Collider.WorldShape"/>).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Bodies in the world.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal World World => _world ??= CreateWorld();

    internal List<Collider> ColliderList => _colliders;

    /// <summary>
    /// Changes whenever what a trigger overlaps may change other than by a body moving within a step: a shape joins
    /// or leaves the world, turns trigger or solid, or is placed by hand (a static collider moved, a dynamic body put
    /// at its transform). Triggers keep their overlaps while it holds and no body near them is awake.
    /// </summary>
    internal int PlacementVersion { get; private set; }

    internal void NotePlacement() => PlacementVersion++;

    /// <summary>Adds what this thread allocates until the scope ends to <see cref="JitterAllocatedBytes"/>.</summary>
    private JitterAllocationScope CountJitterAllocation() => new(this);

    private readonly struct JitterAllocationScope(PhysicsWorld world) : IDisposable
    {
        private readonly long _start = GC.GetAllocatedBytesForCurrentThread();

        public void Dispose() => world.JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - _start;
    }

    /// <summary>
    /// A Jitter world with our settings: two substeps of eight solver and four relaxation iterations keep a stack of
    /// light items under a heavy one upright (one substep, or fewer iterations, let it collapse); resting bodies sleep.
    /// </summary>
    internal static World CreateWorld(Vector3 gravity, IBroadPhaseFilter? filter)
    {
        JitterMembers.EnsurePresent();
        var world = new World
        {
            Gravity = PhysicsUnits.ToJitter(gravity),
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            // Contacts are solved in an order that does not depend on how the broad phase happened to find them,
            // so a seeded run replays exactly, in every process.
            SolveMode = SolveMode.Deterministic,
        };
        if (filter is not null) world.BroadPhaseFilter = filter;
        return world;
    }

    private World CreateWorld()
    {
        var world = CreateWorld(_gravity, new ContactPairFilter(this));
        PairTableSize.Apply(world);
        return world;
    }

    /// <summary>Advances the world by one step and reports triggers.</summary>
    public void Step(float deltaTime)
    {
        if (_world is null && _pending.Count == 0 && _bodies.Count == 0) return;
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        var world = World;
        Prepare(deltaTime);
        using (CountJitterAllocation()) world.Step(deltaTime, multiThread: false);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].WritePose();
        _triggers.Update();
    }

    private void Prepare(float dt)
    {
        ResolvePending();
        for (var i = 0; i < _colliders.Count; i++) PrepareCollider(_colliders[i]);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PrepareStep(dt);
    }

    private void PrepareCollider(Collider c)
    {
        if (c.ShapeChanged())
        {
            Detach(c);
            Attach(c);
            return;
        }
        if (c.IsTrigger != c.AppliedTrigger)
        {
            c.AppliedTrigger = c.IsTrigger;
            NotePlacement();
            if (c.Owner is { } owner)
            {
                owner.TriggerShapeCount += c.IsTrigger ? 1 : -1;
                owner.ShapesChanged = true; // its centre of mass counts solid colliders only
            }
            var body = c.Body!;
            body.ClearContactCache();
            body.SetActivationState(true);
            WakeNeighbours(c.Shape!);
        }
        if (c.Owner is null)
        {
            // A static collider follows its transform; an unchanged transform has nothing to give.
            var version = c.Transform.PoseVersion;
            if (version == c.StaticPoseVersion) return;
            var body = c.Body!;
            if (!FinitePose.TryRead(c, ref c.ReportedBadPose, out var position, out var rotation)) return;
            c.StaticPoseVersion = version;
            var scaled = PhysicsUnits.ToJitter(position);
            if (body.Position == scaled && (Quaternion)body.Orientation == rotation) return;
            WakeNeighbours(c.Shape!);
            body.Position = scaled;
            body.Orientation = rotation;
            NotePlacement();
            WakeNeighbours(c.Shape!);
        }
    }

    /// <summary>
    /// Wakes the sleeping dynamic bodies whose bounds touch the shape's, so that bodies resting on a collider notice
    /// when it moves, turns into a trigger or goes away.
    /// </summary>
    private void WakeNeighbours(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var margin = new JVector(ContactMargin * PhysicsUnits.Scale);
        var candidates = QueryBox(new JBoundingBox(box.Min - margin, box.Max + margin));
        for (var i = 0; i < candidates.Count; i++)
            if (candidates[i] is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } other })
                other.SetActivationState(true);
        candidates.Clear();
    }

    /// <summary>
    /// Makes ahead, at a scene's load, what the rigid bodies and colliders of the loaded scenes that are not in the
    /// world yet (on inactive objects, or disabled) need to join it during play: parked Jitter bodies for them all,
    /// each collider's shape, and the capacities Jitter's step grows as they join (<see cref="JitterCapacity"/>).
    /// </summary>
    internal void PrepareLoadedScenes(SceneRegistry scenes)
    {
        var (outside, colliders, swept) = (0, 0, 0);
        var components = new List<Component>();
        var loaded = scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(components, includeInactive: true);
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is RigidBody { Body: null }) outside++;
                    else if (components[k] is Collider c)
                    {
                        c.PrepareShape();
                        colliders++;
                        // A moving body's shape may be swept by continuous collision.
                        if (c.SceneObject.GetComponent<RigidBody>() is { IsKinematic: false }) swept++;
                    }
                }
            }
        }
        if (colliders == 0 && outside == 0) return;
        using (CountJitterAllocation())
        {
            _bodyPool.Reserve(World, outside);
            JitterCapacity.Reserve(World, colliders, swept);
        }
    }

    public void Dispose()
    {
        _triggers.Clear();
        _bodyPool.Clear();
        _pending.Clear();
        _shapeOwners.Clear();
        _world?.Dispose();
        _world = null;
        foreach (var b in _bodies)
        {
            b.Body = null;
            b.WorldIndex = -1;
        }
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.Body = null;
            c.Owner = null;
            c.WorldIndex = -1;
        }
        _bodies.Clear();
        _colliders.Clear();
    }
}
