using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Walks its object on the floor to a destination around the host's <see cref="NavObstacle"/>s, in the frame's
/// update phase: it speeds up and brakes with <see cref="Acceleration"/> up to <see cref="Speed"/>, stops
/// <see cref="StoppingDistance"/> short of the end and turns toward its walk at <see cref="AngularSpeed"/>.
/// The height of the object is kept. While the component is disabled nothing moves it, so the object may be placed
/// anywhere; enabled again, it walks on from there. Walking allocates nothing; a new path reuses buffers.
/// </summary>
[ContentType]
public sealed class NavAgent : Component
{
    private const float SameDestination = 1e-4f;
    private const float MovingSpeed = 1e-3f;

    /// <summary>Top speed in metres per second.</summary>
    [Designer] public float Speed = 3.5f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    [Designer] public float Acceleration = 8f;

    /// <summary>Degrees per second of turning toward the walk.</summary>
    [Designer] public float AngularSpeed = 360f;

    [Designer] public float StoppingDistance;

    /// <summary>The agent's size: paths keep this far from obstacles.</summary>
    [Designer] public float Radius = 0.3f;

    /// <summary>Whether the agent turns its object toward the walk.</summary>
    [Designer] public bool UpdateRotation = true;

    private Vector2[] _corners = new Vector2[8];
    private int _cornerCount;
    private int _nextCorner;
    private bool _hasDestination;
    private bool _needsPath;
    private Vector3 _destination;
    private float _speed;

    /// <summary>The requested destination; the object's position when there is none.</summary>
    public Vector3 Destination => _hasDestination ? _destination : Transform.Position;

    public bool HasDestination => _hasDestination;

    /// <summary>A path to the destination was found (it may end beside a destination inside an obstacle).</summary>
    public bool HasPath => _hasDestination && _cornerCount > 0;

    /// <summary>The velocity the agent wants now: along its path, at top speed or slower while braking; zero once arrived.</summary>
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
        if (_hasDestination && !_needsPath && Vector3.DistanceSquared(destination, _destination) < SameDestination * SameDestination)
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

    protected override void OnEnabled() => _needsPath = _hasDestination;

    protected override void OnDisabled() => Stop();

    protected override void OnFrameUpdate() => Step(Host.Time.DeltaTime);

    private void Step(float dt)
    {
        if (_needsPath) FindPath();
        if (!HasPath || dt <= 0f)
        {
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var position3 = Transform.Position;
        var position = Flat(position3);
        var allowed = RemainingDistance - StoppingDistance;
        if (allowed <= 0f)
        {
            Stop();
            return;
        }

        var wanted = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * allowed));
        var direction = MathUtil.NormalizeSafe(new Vector3(_corners[_nextCorner].X - position.X, 0f, _corners[_nextCorner].Y - position.Y));
        DesiredVelocity = direction * wanted;
        _speed = MoveTowards(_speed, wanted, Acceleration * dt);

        var start = position;
        var walk = MathF.Min(_speed * dt, allowed);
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
        Transform.Position = new Vector3(position.X, position3.Y, position.Y);
        var moved = position - start;
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        if (_nextCorner >= _cornerCount) _nextCorner = _cornerCount - 1;
        if (RemainingDistance <= StoppingDistance + 1e-3f)
        {
            _speed = 0f;
            DesiredVelocity = Vector3.Zero;
        }

        if (UpdateRotation && wanted > MovingSpeed && direction != Vector3.Zero)
        {
            var facing = MathUtil.LookRotation(direction, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }
    }

    private bool FindPath()
    {
        _needsPath = false;
        var count = Host.Navigation.FindPath(Flat(Transform.Position), Flat(_destination), Radius, ref _corners);
        _cornerCount = Math.Max(count, 0);
        _nextCorner = 0;
        if (count < 0) Stop();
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
