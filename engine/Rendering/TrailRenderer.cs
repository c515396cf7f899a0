using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A fading ribbon behind a moving object: each frame (after the updates) it records its object's world
/// position; points older than <see cref="Time"/> seconds fall away. Width and colour run from start to end
/// over a point's age.
/// </summary>
[ContentType]
public sealed class TrailRenderer : Component
{
    [Designer, Range(0, 60)] public float Time = 0.4f;
    [Designer, Range(0, 100)] public float StartWidth = 0.12f;
    [Designer, Range(0, 100)] public float EndWidth;
    [Designer] public Color StartColor = new(1f, 1f, 1f, 0.8f);
    [Designer] public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>A new point is recorded only this far from the last one.</summary>
    [Designer, Range(0, 100)] public float MinVertexDistance = 0.02f;

    [Designer] public bool Emitting = true;

    private TrailPoint[] _points = new TrailPoint[64];
    private int _count;

    /// <summary>Recorded points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(0, _count);

    public int PointCount => _count;

    /// <summary>Removes every point; the next one is recorded where the object then is.</summary>
    public void Clear() => _count = 0;

    /// <summary>Age of a point as a fraction of <see cref="Time"/>, 0 (new) to 1 (about to fall away).</summary>
    public float AgeFraction(int index) =>
        Time <= 0f ? 1f : Math.Clamp((Host.Time.Time - _points[index].Time) / Time, 0f, 1f);

    public float WidthAt(int index) => MathUtil.Lerp(StartWidth, EndWidth, AgeFraction(index));

    public Color ColorAt(int index) => Color.Lerp(StartColor, EndColor, AgeFraction(index));

    protected override void OnEnabled()
    {
        _count = 0;
        RenderWorld.For(Host).Add(this);
    }

    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);

    protected override void OnLateFrameUpdate()
    {
        var now = Host.Time.Time;
        DropExpired(now);
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1].Position, position) < MinVertexDistance * MinVertexDistance)
            return;
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = new TrailPoint(position, now);
    }

    private void DropExpired(float now)
    {
        var expired = 0;
        while (expired < _count && now - _points[expired].Time > Time) expired++;
        if (expired == 0) return;
        Array.Copy(_points, expired, _points, 0, _count - expired);
        _count -= expired;
    }
}
