using System.Numerics;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Walks a character with its navigation agent to a fixed point (a "Destination Point" marker it owns) or after a
/// transform it keeps following, drives the animator float "Speed" from the agent's desired speed, and while the
/// character stands turns it toward a look target or a look direction. A marker exists only while it is the mover's
/// destination: given up, it is put away (absent, as if destroyed) and taken out again for the next fixed point, so a
/// new point allocates nothing.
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

    /// <summary>The mover's own marker for fixed points, put away while it is not the destination; null until one is needed.</summary>
    private Transform? _marker;

    [Designer] private Transform? _destination;
    /// <summary>Any length: only the direction counts, and its squared length must stay a finite float.</summary>
    [Designer, Range(-1e18, 1e18)] private Vector3 _lookDirection;
    [Designer] private Transform? _lookTarget;
    private NavAgent? _agent;
    private Animator? _animator;
    [Inject] private EngineLog _log = null!;
    [Inject] private GameTime _time = null!;
    [Inject] private SceneRegistry _scenes = null!;

    /// <summary>True while the destination is the mover's own marker.</summary>
    internal bool DestinationCreated => _marker.Exists() && ReferenceEquals(_destination, _marker);
    internal Transform? Destination => _destination;
    internal Vector3 LookDirection => _lookDirection;
    internal Transform? LookTarget => _lookTarget;

    /// <summary>Walks to a fixed point, moving the mover's own marker there (created when it has none).</summary>
    public void SetDestination(Vector3 position)
    {
        PrepareMarker();
        var marker = _marker!;
        if (marker.IsPutAway) marker.SceneObject.TakeOut(); // the last of its scene's roots, as a new one lands
        _destination = marker;
        marker.Position = position;
    }

    /// <summary>
    /// Makes the marker for fixed points now, put away until it is a destination, if the mover has none yet: a mover
    /// that is sure to get one (a soldier) makes it at level load rather than in play.
    /// </summary>
    public void PrepareMarker()
    {
        if (_marker is { IsDestroyed: false }) return;
        // In the mover's own scene: while a level loads, the active scene is the loader, which goes when it is done.
        _marker = new SceneObject(DestinationPointName, SceneObject.Scene ?? _scenes.ActiveScene).Transform;
        _marker.SceneObject.PutAwayAsIs();
    }

    /// <summary>Gives the marker up when it is the destination: it counts as gone until the next fixed point.</summary>
    private void GiveUpMarker()
    {
        if (DestinationCreated) _marker!.SceneObject.PutAwayAsIs();
    }

    /// <summary>Walks to the given transform and keeps following it; optionally faces along its forward at arrival.</summary>
    public void SetDestination(Transform destination, bool setLookDirection)
    {
        if (!ReferenceEquals(destination, _marker)) GiveUpMarker();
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
        GiveUpMarker();
        _destination = null;
        _lookTarget = null;
        _lookDirection = Vector3.Zero;
        _agent?.SetDestination(Transform.Position);
    }

    protected override void OnCreated()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (_agent is null) _log.Error("CharacterMover needs a NavAgent on its object.", this);
        if (_animator is null) _log.Error("CharacterMover finds no Animator on its object or beneath it.", this);
    }

    protected override void OnFrameUpdate()
    {
        if (_agent is null) return;
        if (_destination.Exists()) _agent.SetDestination(_destination.Position);

        var dt = _time.DeltaTime;
        var desiredSpeed = _agent.DesiredVelocity.Length();
        _animator?.SetFloat(SpeedParameter, desiredSpeed, SpeedDampTime, dt);
        if (desiredSpeed < StandingSpeed) TurnWhileStanding(dt);
    }

    /// <summary>The marker goes with the mover, so that none is left behind.</summary>
    protected override void OnDestroyed()
    {
        if (_marker is { IsDestroyed: false }) _marker.SceneObject.Destroy();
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
}
