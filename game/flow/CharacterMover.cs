using System.Numerics;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Walks a character with its navigation agent to a fixed point (a "Destination Point" marker it owns) or after a
/// transform it keeps following, drives the animator float "Speed" from the agent's desired speed, and while the
/// character stands turns it toward a look target or a look direction.
/// </summary>
[ContentType]
public sealed class CharacterMover : Component
{
    public const string DestinationPointName = "Destination Point";
    public const string SpeedParameter = "Speed";

    private const float SpeedDampTime = 0.1f;
    private const float StandingSpeed = 0.1f;
    private const float MinLookDirectionSquared = 0.01f;
    private const float TurnRate = 10f;

    /// <summary>True while <see cref="_destination"/> is a marker that this mover created and owns.</summary>
    private bool _destinationCreated;

    [Designer] private Transform? _destination;
    [Designer, Range(-1000, 1000)] private Vector3 _lookDirection;
    [Designer] private Transform? _lookTarget;
    private NavAgent? _agent;
    private Animator? _animator;

    internal bool DestinationCreated => _destinationCreated;
    internal Transform? Destination => _destination;
    internal Vector3 LookDirection => _lookDirection;
    internal Transform? LookTarget => _lookTarget;

    /// <summary>Walks to a fixed point, moving the mover's own marker there (created when it has none).</summary>
    public void SetDestination(Vector3 position)
    {
        if (!OwnsMarker())
        {
            var marker = new SceneObject(DestinationPointName);
            _destination = marker.Transform;
            _destinationCreated = true;
        }
        _destination!.Position = position;
    }

    /// <summary>Walks to the given transform and keeps following it; optionally faces along its forward at arrival.</summary>
    public void SetDestination(Transform destination, bool setLookDirection)
    {
        if (OwnsMarker())
        {
            _destination!.SceneObject.Destroy();
        }
        _destinationCreated = false;
        _destination = destination;
        if (setLookDirection && destination.Exists())
        {
            _lookTarget = null;
            _lookDirection = destination.Forward;
        }
    }

    public void SetLookTarget(Transform lookTarget)
    {
        _lookTarget = lookTarget;
        _lookDirection = Vector3.Zero;
    }

    public void SetLookDirection(Vector3 lookDirection)
    {
        _lookTarget = null;
        _lookDirection = lookDirection;
    }

    /// <summary>Drops the destination and the look settings and stops the character where it stands.</summary>
    public void ClearDestination()
    {
        if (OwnsMarker()) _destination!.SceneObject.Destroy();
        _destination = null;
        _lookTarget = null;
        _destinationCreated = false;
        _lookDirection = Vector3.Zero;
        _agent?.SetDestination(Transform.Position);
    }

    protected override void OnCreated()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (_agent is null) Host.Log.Error("CharacterMover needs a NavAgent on its object.", this);
        if (_animator is null) Host.Log.Error("CharacterMover finds no Animator on its object or beneath it.", this);
    }

    protected override void OnFrameUpdate()
    {
        if (_agent is null) return;
        if (_destination.Exists()) _agent.SetDestination(_destination.Position);

        var dt = Host.Time.DeltaTime;
        var desiredSpeed = _agent.DesiredVelocity.Length();
        _animator?.SetFloat(SpeedParameter, desiredSpeed, SpeedDampTime, dt);
        if (desiredSpeed < StandingSpeed) TurnWhileStanding(dt);
    }

    /// <summary>The marker goes with the mover, so that none is left behind.</summary>
    protected override void OnDestroyed()
    {
        if (OwnsMarker()) _destination!.SceneObject.Destroy();
    }

    private void TurnWhileStanding(float dt)
    {
        Vector3 look;
        if (_lookTarget.Exists()) look = _lookTarget.Position - Transform.Position;
        else if (_lookDirection.LengthSquared() > MinLookDirectionSquared) look = _lookDirection;
        else return;

        look.Y = 0f;
        if (look.LengthSquared() < 1e-8f) return; // straight above or below: no direction on the floor
        var facing = MathUtil.LookRotation(look, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, Math.Clamp(dt * TurnRate, 0f, 1f));
    }

    /// <summary>A marker destroyed by someone else counts as absent, so the next fixed point gets a new one.</summary>
    private bool OwnsMarker() => _destinationCreated && _destination.Exists();
}
