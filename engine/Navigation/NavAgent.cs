using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Walks its object on the floor to a destination around the host's <see cref="NavObstacle"/>s, in the frame's
/// update phase: it speeds up and brakes with <see cref="Acceleration"/> up to <see cref="Speed"/>, stops
/// <see cref="StoppingDistance"/> short of the end and turns toward its walk at <see cref="AngularSpeed"/>.
/// The height of the object is kept. While the component is disabled nothing moves it, so the object may be placed
/// anywhere; enabled again, it walks on from there. An object moved by something else is walked on from where it is.
/// Agents keep apart by their radii: a destination where another agent stands or means to stand becomes the nearest
/// free place around it, until the destination comes free. Walking allocates nothing; a new path reuses buffers.
/// </summary>
[ContentType]
public sealed class NavAgent : Component
{
    private const float SameDestination = 1e-4f;

    /// <summary>How far something else may move the object before the agent finds its path anew from where it is.</summary>
    private const float MovedAway = 1e-3f;

    /// <summary>Top speed in metres per second.</summary>
    [Designer, Range(0, 100)] public float Speed = 3.5f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    [Designer, Range(0, 1000)] public float Acceleration = 8f;

    /// <summary>Degrees per second of turning toward the walk.</summary>
    [Designer, Range(0, 36000)] public float AngularSpeed = 360f;

    [Designer, Range(0, 100)] public float StoppingDistance;

    /// <summary>The agent's size: paths keep this far from obstacles.</summary>
    [Designer, Range(0, 100)] public float Radius = 0.3f;

    /// <summary>Whether the agent turns its object toward the walk.</summary>
    [Designer] public bool UpdateRotation = true;

    private Vector2[] _corners = new Vector2[8];
    private int _cornerCount;
    private int _nextCorner;
    private bool _hasDestination;
    private bool _needsPath;
    private Vector3 _destination;
    private Vector2 _goal;
    private Vector2 _pathFrom;
    private int _pathVersion;
    private float _speed;

    /// <summary>The requested destination; the object's position when there is none.</summary>
    public Vector3 Destination => _hasDestination ? _destination : Transform.Position;

    public bool HasDestination => _hasDestination;

    /// <summary>A path to the destination was found (it may end beside a destination inside an obstacle).</summary>
    public bool HasPath => _hasDestination && _cornerCount > 0;

    /// <summary>
    /// The velocity the agent wants from where it stands: toward its next corner, at top speed or slower while braking;
    /// zero once arrived. Known as soon as a path is found.
    /// </summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The velocity it actually moved with during the last update.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance along the path from the object to its end, on the floor; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var position = Flat(Transform.Position);
            var total = 0f;
            for (var i = _nextCorner; i < _cornerCount; i++)
            {
                total += Vector2.Distance(position, _corners[i]);
                position = _corners[i];
            }
            return total;
        }
    }

    /// <summary>There is a path and the agent stands within <see cref="StoppingDistance"/> of its end.</summary>
    public bool HasArrived => HasPath && !_needsPath && RemainingDistance <= StoppingDistance + 1e-3f;

    public int CornerCount => HasPath ? _cornerCount : 0;

    /// <summary>Corner <paramref name="index"/> of the path on the floor (height of the object).</summary>
    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount) throw new ArgumentOutOfRangeException(nameof(index));
        return new Vector3(_corners[index].X, Transform.Position.Y, _corners[index].Y);
    }

    /// <summary>Sets the destination and finds the path at once; a destination equal to the current one keeps the path.</summary>
    /// <returns>Whether a path exists.</returns>
    public bool SetDestination(Vector3 destination)
    {
        if (_hasDestination && !NeedsNewPath() && Vector3.DistanceSquared(destination, _destination) < SameDestination * SameDestination)
            return _cornerCount > 0;
        _destination = destination;
        _hasDestination = true;
        return FindPath();
    }

    /// <summary>Forgets the destination and stands still.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _cornerCount = 0;
        Stop();
    }

    /// <summary>Places the object at <paramref name="position"/> at once and walks on from there to the destination, if any.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Stop();
        if (_hasDestination) FindPath();
    }

    protected override void OnEnabled()
    {
        _needsPath = _hasDestination;
        Host.Navigation.AddAgent(this);
    }

    protected override void OnDisabled()
    {
        Stop();
        Host.Navigation.RemoveAgent(this);
    }

    protected override void OnFrameUpdate() => Step(Host.Time.DeltaTime);

    private void Step(float dt)
    {
        if (NeedsNewPath()) FindPath();
        var wanted = UpdateDesiredVelocity();
        if (wanted <= 0f || dt <= 0f)
        {
            if (wanted <= 0f) Stop();
            return;
        }
        _speed = MoveTowards(_speed, wanted, Acceleration * dt);

        var position3 = Transform.Position;
        var position = Flat(position3);
        var start = position;
        var walk = MathF.Min(_speed * dt, RemainingDistance - StoppingDistance);
        while (walk > 0f && _nextCorner < _cornerCount)
        {
            var corner = _corners[_nextCorner];
            var toCorner = Vector2.Distance(position, corner);
            if (walk >= toCorner)
            {
                position = corner;
                walk -= toCorner;
                _nextCorner++;
                continue;
            }
            position += (corner - position) / toCorner * walk;
            walk = 0f;
        }
        if (_nextCorner >= _cornerCount) _nextCorner = _cornerCount - 1;
        Transform.Position = new Vector3(position.X, position3.Y, position.Y);
        _pathFrom = position;
        var moved = position - start;
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;

        var direction = MathUtil.NormalizeSafe(DesiredVelocity);
        if (UpdateDesiredVelocity() <= 0f) _speed = 0f;
        if (UpdateRotation && direction != Vector3.Zero)
        {
            var facing = MathUtil.LookRotation(direction, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }
    }

    /// <summary>Sets <see cref="DesiredVelocity"/> from where the agent stands on its path; returns the desired speed.</summary>
    private float UpdateDesiredVelocity()
    {
        var allowed = RemainingDistance - StoppingDistance;
        if (!HasPath || allowed <= 1e-3f)
        {
            DesiredVelocity = Vector3.Zero;
            return 0f;
        }
        var position = Flat(Transform.Position);
        var corner = _corners[_nextCorner];
        var wanted = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * allowed));
        DesiredVelocity = MathUtil.NormalizeSafe(new Vector3(corner.X - position.X, 0f, corner.Y - position.Y)) * wanted;
        return wanted;
    }

    /// <summary>
    /// After enabling, when obstacles came or went, when something else moved the object, or when the destination
    /// that another agent held it away from has come free.
    /// </summary>
    private bool NeedsNewPath() =>
        _hasDestination && (_needsPath || _pathVersion != Host.Navigation.Version ||
                            HasPath && Vector2.DistanceSquared(Flat(Transform.Position), _pathFrom) > MovedAway * MovedAway ||
                            DestinationFreed());

    private bool DestinationFreed()
    {
        var destination = Flat(_destination);
        return Vector2.DistanceSquared(_goal, destination) > SameDestination * SameDestination &&
               !Host.Navigation.Taken(this, destination);
    }

    /// <summary>Where the agent means to stand: the end of its path, or where it stands without a destination.</summary>
    internal Vector2 Claim => _hasDestination ? _goal : Flat(Transform.Position);

    private bool FindPath()
    {
        _needsPath = false;
        _pathVersion = Host.Navigation.Version;
        _pathFrom = Flat(Transform.Position);
        _goal = Host.Navigation.FreeSpot(this, Flat(_destination), _pathFrom);
        var count = Host.Navigation.FindPath(_pathFrom, _goal, Radius, ref _corners);
        _cornerCount = Math.Max(count, 0);
        _nextCorner = 0;
        if (count < 0) Stop();
        else UpdateDesiredVelocity();
        return count >= 0;
    }

    private void Stop()
    {
        _speed = 0f;
        DesiredVelocity = Vector3.Zero;
        Velocity = Vector3.Zero;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
