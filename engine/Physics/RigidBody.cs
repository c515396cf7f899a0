using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// A simulated body; its colliders are the collider components on the same object (one compound shape).
/// A dynamic body writes its world pose to the transform after each physics step; a transform set by code (a
/// placement) teleports it on the next step, and a parent that moves carries it along (see CarryWithParent). A kinematic body follows its
/// transform: it moves there within each step, so bodies it touches are pushed. A body on an inactive object, or
/// a disabled or destroyed one, is out of the world; enabling it again puts it back at the transform's pose.
/// </summary>
[ContentType]
public sealed class RigidBody : Component
{
    [Designer, Range(0.001, 100000)] public float Mass = 1f;
    [Designer] public bool IsKinematic;
    [Designer] public bool UseGravity = true;

    /// <summary>Coulomb friction coefficient of contacts.</summary>
    [Designer, Range(0, 10)] public float Friction = 0.5f;

    /// <summary>Restitution of contacts, 0 (no bounce) to 1.</summary>
    [Designer, Range(0, 1)] public float Bounciness;

    /// <summary>Decay rate of the linear velocity per second: it falls by the factor e^(−rate × seconds).</summary>
    [Designer, Range(0, 100)] public float LinearDamping = 0.05f;

    /// <summary>Decay rate of the angular velocity per second, as for <see cref="LinearDamping"/>.</summary>
    [Designer, Range(0, 100)] public float AngularDamping = 0.1f;

    /// <summary>Sweeps fast bodies (thrown items) so that they do not pass through thin colliders.</summary>
    [Designer] public bool ContinuousCollision;

    internal JBody? Body;
    internal int WorldIndex = -1;
    internal int ShapeCount;
    internal int TriggerShapeCount;
    internal bool ShapesChanged;

    private Settings _applied;
    private bool _reportedBadPose;
    private Vector3 _localCenterOfMass;
    private Vector3 _writtenLocalPosition;
    private Quaternion _writtenLocalRotation;
    // The transform's pose version when last written or followed, and the body pose then: a body that did not move
    // under a transform that did not change needs neither a follow nor a write-back.
    private int _seenVersion = -1;
    private JVector _seenPosition;
    private JQuaternion _seenOrientation;
    private bool _followAtRest;
    // The parent's motion added to a dynamic body's velocity for the current step (CarryWithParent).
    private bool _carried;
    private Vector3 _carryLinear;
    private Vector3 _carryAngular;

    /// <summary>In the world: enabled, on an active object.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Linear velocity in world space (m/s). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : PhysicsUnits.FromJitter(Body.Velocity);
        set
        {
            if (!FinitePose.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Velocity), value, "A velocity must be finite.");
            if (Body is null) return;
            ApplySettings();
            _followAtRest = false;
            Body.Velocity = PhysicsUnits.ToJitter(value);
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (rad/s). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : (Vector3)Body.AngularVelocity;
        set
        {
            if (!FinitePose.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularVelocity), value, "A velocity must be finite.");
            if (Body is null) return;
            ApplySettings();
            _followAtRest = false;
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position as simulated (the transform's pose between steps when teleported).</summary>
    public Vector3 Position => Body is null ? Transform.Position : PhysicsUnits.FromJitter(Body.Position);

    public Quaternion Rotation => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;

    /// <summary>
    /// The centre of the body's solid colliders (weighted by volume) in world space; the object's origin when it
    /// has none. The simulation turns the body about its origin.
    /// </summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(_localCenterOfMass, Rotation);

    /// <summary>True while the body rests and is not simulated; a body out of the world counts as asleep.</summary>
    public bool IsSleeping => Body is null || !Body.IsActive;

    /// <summary>
    /// Stops the body and puts it to rest from the next step; it stays where it is until a wake-up, a new velocity,
    /// a placement or a touching body starts it again.
    /// </summary>
    public void Sleep()
    {
        if (Body is not { } body) return;
        _followAtRest = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Data.DeltaVelocity = JVector.Zero;
        body.Data.DeltaAngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    /// <summary>Simulates the body again from the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    protected override void OnEnabled() => Host.Physics.AddBody(this);

    protected override void OnDisabled() => Host.Physics.RemoveBody(this);

    /// <summary>Takes <paramref name="body"/> (new or parked, without shapes) as this body's and sets it up.</summary>
    internal void Create(JBody body, float fixedDeltaTime)
    {
        body.Tag = this;
        if (FinitePose.TryRead(this, ref _reportedBadPose, out var position, out var rotation))
        {
            body.Position = PhysicsUnits.ToJitter(position);
            body.Orientation = rotation;
        }
        Body = body;
        _seenVersion = -1;
        _followAtRest = false;
        _carried = false;
        _applied = default;
        _applied.Mass = -1f;
        ShapeCount = 0;
        TriggerShapeCount = 0;
        ApplySettings(fixedDeltaTime);
        body.SetMassInertia(SafeMass);
        RememberTransform();
    }

    /// <summary>Gives up the Jitter body (its shapes already removed), or null if it had none.</summary>
    internal JBody? Release()
    {
        var body = Body;
        Body = null;
        return body;
    }

    private float SafeMass => float.IsFinite(Mass) ? MathF.Max(Mass, 1e-4f) : 1f;

    private void ApplySettings() => ApplySettings(Host.Time.FixedDeltaTime);

    /// <summary>Pushes changed designer values to the Jitter body.</summary>
    internal void ApplySettings(float fixedDeltaTime)
    {
        var body = Body!;
        var wanted = new Settings
        {
            Mass = SafeMass,
            IsKinematic = IsKinematic,
            UseGravity = UseGravity,
            Friction = float.IsFinite(Friction) ? MathF.Max(0f, Friction) : 0f,
            Bounciness = float.IsFinite(Bounciness) ? Math.Clamp(Bounciness, 0f, 1f) : 0f,
            LinearDamping = LinearDamping,
            AngularDamping = AngularDamping,
            FixedDeltaTime = fixedDeltaTime,
            ContinuousCollision = ContinuousCollision,
        };
        if (wanted.Equals(_applied) && !ShapesChanged) return;
        var motionChanged = wanted.IsKinematic != _applied.IsKinematic || wanted.UseGravity != _applied.UseGravity ||
            _applied.Mass < 0f;
        if (wanted.IsKinematic != _applied.IsKinematic || _applied.Mass < 0f)
        {
            _followAtRest = false;
            var wasKinematic = body.MotionType == MotionType.Kinematic;
            body.MotionType = wanted.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (wasKinematic && !wanted.IsKinematic)
            {
                // The follow velocity of a kinematic body is not a motion to keep.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            body.SetActivationState(true);
        }
        if (wanted.UseGravity != _applied.UseGravity || _applied.Mass < 0f)
        {
            body.AffectedByGravity = wanted.UseGravity;
            body.SetActivationState(true);
        }
        body.Friction = wanted.Friction;
        body.Restitution = wanted.Bounciness;
        body.Damping = (PerStep(wanted.LinearDamping, fixedDeltaTime), PerStep(wanted.AngularDamping, fixedDeltaTime));
        body.EnableCcd = wanted.ContinuousCollision;
        if (wanted.Mass != _applied.Mass || ShapesChanged)
        {
            body.SetMassInertia(wanted.Mass);
            UpdateCenterOfMass();
            ShapesChanged = false;
        }
        _applied = wanted;
        if (motionChanged) PrepareGravity(body, fixedDeltaTime);
    }

    /// <summary>
    /// Jitter prepares the gravity of a step at the end of the step before; a body just created or switched in
    /// motion type or gravity gets the change it should have from its very next step.
    /// </summary>
    private void PrepareGravity(JBody body, float fixedDeltaTime)
    {
        var world = body.World;
        var perSubstep = !IsKinematic && UseGravity ? world.Gravity * (fixedDeltaTime / world.SubstepCount) : JVector.Zero;
        body.Data.DeltaVelocity = perSubstep;
    }

    private void UpdateCenterOfMass()
    {
        var sum = Vector3.Zero;
        var total = 0f;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Shape: { } shape, AppliedTrigger: false } c || !ReferenceEquals(c.Owner, this)) continue;
            shape.CalculateMassInertia(out _, out var center, out var mass);
            sum += PhysicsUnits.FromJitter(center) * mass;
            total += mass;
        }
        _localCenterOfMass = total > 0f ? sum / total : Vector3.Zero;
    }

    private static float PerStep(float perSecond, float dt) =>
        float.IsFinite(perSecond) ? Math.Clamp(1f - MathF.Exp(-MathF.Max(0f, perSecond) * dt), 0f, 1f) : 0f;

    /// <summary>Before a step: settings, then a kinematic body aims at its transform, a placed dynamic one jumps.</summary>
    internal void PrepareStep(float dt)
    {
        ApplySettings(dt);
        var body = Body!;
        var transformChanged = Transform.PoseVersion != _seenVersion;
        if (transformChanged && !FinitePose.Check(this, ref _reportedBadPose)) return;
        if (IsKinematic)
        {
            // At rest on an unchanged target, a follow would set the same zero velocity again.
            if (!transformChanged && _followAtRest && BodyUnmoved(body)) return;
            FollowTransform(body, dt);
            RememberTransform();
            return;
        }
        if (!transformChanged) return;
        if (Transform.LocalPosition != _writtenLocalPosition || Transform.LocalRotation != _writtenLocalRotation)
        {
            body.Position = PhysicsUnits.ToJitter(Transform.Position);
            body.Orientation = Transform.Rotation;
            body.SetActivationState(true);
            Host.Physics.NotePlacement();
            RememberTransform();
            return;
        }
        if (BodyUnmoved(body)) CarryWithParent(body, dt);
    }

    /// <summary>
    /// A parent moved the transform while its local pose held. A sleeping body, which the step would not move, is
    /// placed there (Jitter wakes it for the next step); an awake one moves there within the step, as a kinematic body follows, on top of its own motion, which it keeps after
    /// the step: what rests in a moving container stays in it and does not fly on when the container stops.
    /// </summary>
    private void CarryWithParent(JBody body, float dt)
    {
        if (!body.IsActive)
        {
            PlaceAtTransform(body);
            return;
        }
        FollowVelocity(body, dt, out _carryLinear, out _carryAngular);
        body.Velocity += PhysicsUnits.ToJitter(_carryLinear);
        body.AngularVelocity += _carryAngular;
        _carried = true;
    }

    /// <summary>Puts the body at the transform's pose, as it stands, without waking it.</summary>
    private void PlaceAtTransform(JBody body)
    {
        var position = PhysicsUnits.ToJitter(Transform.Position);
        JQuaternion rotation = Transform.Rotation;
        if (position != body.Position || rotation != body.Orientation)
        {
            body.Position = position;
            body.Orientation = rotation;
            Host.Physics.NotePlacement();
        }
        RememberTransform();
    }

    private void FollowTransform(JBody body, float dt)
    {
        FollowVelocity(body, dt, out var linear, out var angular);
        body.Velocity = PhysicsUnits.ToJitter(linear);
        body.AngularVelocity = angular;
        _followAtRest = linear == Vector3.Zero && angular == Vector3.Zero;
        if (!_followAtRest) body.SetActivationState(true);
    }

    /// <summary>The velocities that take the body from its pose to the transform's within one step.</summary>
    private void FollowVelocity(JBody body, float dt, out Vector3 linear, out Vector3 angular)
    {
        var current = PhysicsUnits.FromJitter(body.Position);
        var currentRotation = (Quaternion)body.Orientation;
        linear = (Transform.Position - current) / dt;
        var delta = Quaternion.Normalize(Transform.Rotation * Quaternion.Conjugate(currentRotation));
        if (delta.W < 0f) delta = -delta;
        angular = Vector3.Zero;
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sinHalf > 1e-6f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        if (linear.LengthSquared() < 1e-10f) linear = Vector3.Zero;
        if (angular.LengthSquared() < 1e-10f) angular = Vector3.Zero;
    }

    /// <summary>After a step: a dynamic body drops the parent's carry from its velocity and writes its world pose into the transform.</summary>
    internal void WritePose()
    {
        if (IsKinematic) return;
        var body = Body!;
        if (_carried)
        {
            _carried = false;
            body.Velocity -= PhysicsUnits.ToJitter(_carryLinear);
            body.AngularVelocity -= _carryAngular;
            if (BodyUnmoved(body))
            {
                // Jitter put it to sleep in this step before moving it: it goes with the parent as a sleeping body
                // does, instead of writing its old pose back and falling behind.
                PlaceAtTransform(body);
                return;
            }
        }
        // The same pose written again under an unchanged transform would give the same local values.
        if (BodyUnmoved(body) && Transform.PoseVersion == _seenVersion) return;
        Transform.Position = PhysicsUnits.FromJitter(body.Position);
        Transform.Rotation = body.Orientation;
        RememberTransform();
    }

    private void RememberTransform()
    {
        _writtenLocalPosition = Transform.LocalPosition;
        _writtenLocalRotation = Transform.LocalRotation;
        _seenVersion = Transform.PoseVersion;
        var body = Body!;
        _seenPosition = body.Position;
        _seenOrientation = body.Orientation;
    }

    private bool BodyUnmoved(JBody body) => body.Position == _seenPosition && body.Orientation == _seenOrientation;

    private record struct Settings(
        float Mass,
        bool IsKinematic,
        bool UseGravity,
        float Friction,
        float Bounciness,
        float LinearDamping,
        float AngularDamping,
        float FixedDeltaTime,
        bool ContinuousCollision);
}
