using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider belongs to the <see cref="RigidBody"/> on its own
/// object, or is static when there is none. Its shape follows the transform's scale. Changes of the trigger
/// flag, the enabled flag or the shape values take effect on the next physics step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes bodies.</summary>
    [Designer] public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    [Designer, Range(-10000, 10000)] public Vector3 Center;

    internal int WorldIndex = -1;

    /// <summary>Order in which the collider joined the world: a stable key where the broad phase's order is not.</summary>
    internal long Sequence;
    internal bool IsPending;
    internal RigidBodyShape? Shape;
    internal JBody? Body;          // the Jitter body holding Shape
    internal RigidBody? Owner;     // null when the collider is static
    internal bool AppliedTrigger;
    internal bool ReportedBadPose;
    private Vector4 _appliedParameters;
    private Vector3 _appliedCenter;
    private Vector3 _appliedScale;
    private int _scaleVersion = -1;

    // A shape made ahead or kept from the last time in the world, built from the applied values: the collider joins
    // again with it while they still hold, so that joining during play makes no new shape.
    private RigidBodyShape? _kept;

    /// <summary>The transform's pose version when a static collider last read its pose.</summary>
    internal int StaticPoseVersion = -1;

    /// <summary>A trigger's overlaps as last found (in join order), and the world's placement version then.</summary>
    // Made with the collider (an item's may first act as a trigger in play), big enough for a zone full of items.
    internal readonly List<Collider> TriggerOverlaps = new(32);
    internal int TriggerOverlapsVersion = -1;

    /// <summary>The body that carries this collider, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    public abstract ColliderKind Kind { get; }

    /// <summary>The current world shape (for debug drawing).</summary>
    public ColliderShape WorldShape
    {
        get
        {
            var scale = Abs(Transform.LossyScale);
            var rotation = Transform.Rotation;
            var centre = Transform.TransformPoint(Center);
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            var (size, radius, height) = ScaledSize(scale);
            return new ColliderShape(Kind, world, size, radius, height, IsTrigger, Owner is null);
        }
    }

    /// <summary>The shape's values (box size, radius, height) that a rebuild depends on.</summary>
    private protected abstract Vector4 ShapeParameters { get; }

    /// <summary>Full extents, radius and height after scaling.</summary>
    private protected abstract (Vector3 Size, float Radius, float Height) ScaledSize(Vector3 scale);

    /// <summary>A new Jitter shape centred on the body origin, with the scale (including <see cref="PhysicsUnits.Scale"/>) applied.</summary>
    private protected abstract RigidBodyShape CreateBaseShape(Vector3 scale);

    protected override void OnEnabled() => Host.Physics.AddCollider(this);

    protected override void OnDisabled() => Host.Physics.RemoveCollider(this);

    /// <summary>The shape to join the world with: the kept one while its values still hold (with a new id), else a new one.</summary>
    internal RigidBodyShape TakeShape()
    {
        var scale = Abs(Transform.LossyScale);
        var kept = _kept;
        _kept = null;
        var parameters = ShapeParameters;
        var reuse = _appliedParameters.Equals(parameters) && _appliedCenter.Equals(Center) && _appliedScale.Equals(scale);
        _appliedParameters = parameters;
        _appliedCenter = Center;
        _appliedScale = scale;
        _scaleVersion = Transform.PoseVersion;
        AppliedTrigger = IsTrigger;
        if (reuse && kept is not null)
        {
            JitterInternals.RenewId(kept);
            return kept;
        }
        if (!IsFinite(parameters, Center, scale))
            Host.Log.Error($"Physics: {GetType().Name} on '{Transform.Path}' has a non-finite size, centre or scale; it is built at the smallest size.", this);
        return CreateShape(scale);
    }

    /// <summary>Keeps a shape that left the world (a finite one: a broken one is built, and reported, anew).</summary>
    internal void KeepShape(RigidBodyShape shape)
    {
        if (IsFinite(_appliedParameters, _appliedCenter, _appliedScale)) _kept = shape;
    }

    /// <summary>Makes the shape ahead, at a load, for a collider that is not in the world yet.</summary>
    internal void PrepareShape()
    {
        if (Shape is not null || _kept is not null) return;
        var scale = Abs(Transform.LossyScale);
        if (!IsFinite(ShapeParameters, Center, scale)) return;
        _appliedParameters = ShapeParameters;
        _appliedCenter = Center;
        _appliedScale = scale;
        _kept = CreateShape(scale);
    }

    private RigidBodyShape CreateShape(Vector3 scale)
    {
        var shape = CreateBaseShape(scale * PhysicsUnits.Scale);
        var offset = Center * scale * PhysicsUnits.Scale;
        if (offset == Vector3.Zero || !FinitePose.IsFinite(offset)) return shape;
        return new TransformedShape(shape, (JVector)offset);
    }

    private static bool IsFinite(Vector4 parameters, Vector3 center, Vector3 scale) =>
        FinitePose.IsFinite(parameters.AsVector3()) && float.IsFinite(parameters.W) && FinitePose.IsFinite(center) && FinitePose.IsFinite(scale);

    // Equals, not ==: a NaN value equals itself here, so a broken size is built once, not on every step.
    // The scale is compared only after the transform changed.
    internal bool ShapeChanged()
    {
        if (!_appliedParameters.Equals(ShapeParameters) || !_appliedCenter.Equals(Center)) return true;
        var version = Transform.PoseVersion;
        if (version == _scaleVersion) return false;
        if (!_appliedScale.Equals(Abs(Transform.LossyScale))) return true;
        _scaleVersion = version;
        return false;
    }

    /// <summary>A usable extent: at least a tenth of a millimetre; a non-finite value becomes that smallest size.</summary>
    private protected static float Positive(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-4f) : 1e-4f;

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
