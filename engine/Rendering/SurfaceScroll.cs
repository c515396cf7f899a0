using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Runs the pattern of a renderer's surface across its faces, as a conveyor's belt runs under what it carries: for a
/// while at a velocity in the world (<see cref="Run"/>), standing still otherwise. The renderer is drawn on its own,
/// never merged into a static batch, with its pattern shifted by <see cref="Shift"/>. Drawing only: nothing of play
/// reads it. It advances in the late update, so a run begun anywhere in a frame's update moves in that frame, as a
/// tween made then does.
/// </summary>
[ContentType]
public sealed class SurfaceScroll : Component
{
    [Designer, Required] private MeshRenderer _renderer = null!;

    private Vector3 _velocity;
    private double _secondsLeft;

    /// <summary>The renderer whose pattern runs.</summary>
    public MeshRenderer Renderer
    {
        get => _renderer;
        set
        {
            Unbind();
            _renderer = value;
            if (IsActiveAndEnabled) Bind();
        }
    }

    /// <summary>
    /// How far the pattern has moved, in metres along the mesh's own axes (the coordinates the pattern is laid in),
    /// kept within one repeat of the pattern on each axis.
    /// </summary>
    public Vector3 Shift { get; private set; }

    /// <summary>Whether the pattern is running.</summary>
    public bool IsRunning => _secondsLeft > 0;

    /// <summary>Runs the pattern at a velocity in the world (metres per second) for the given seconds of game time, from now.</summary>
    public void Run(Vector3 velocity, float seconds)
    {
        _velocity = velocity;
        _secondsLeft = Math.Max(0f, seconds);
    }

    /// <summary>Stands the pattern still where it is.</summary>
    public void Stop() => _secondsLeft = 0;

    /// <summary>
    /// Moves the pattern by a velocity in the world for a time: along each of the mesh's axes by the velocity's part
    /// along it, within one repeat of the pattern (which looks the same a whole repeat on).
    /// </summary>
    public static Vector3 Advance(Vector3 shift, Vector3 velocity, float seconds, in Matrix4x4 world, SurfaceKind surface)
    {
        var along = new Vector3(
            Vector3.Dot(velocity, AxisOf(world.M11, world.M12, world.M13)),
            Vector3.Dot(velocity, AxisOf(world.M21, world.M22, world.M23)),
            Vector3.Dot(velocity, AxisOf(world.M31, world.M32, world.M33)));
        var repeat = 1f / SurfaceLooks.Repeats(surface);
        var moved = shift + along * seconds;
        return new Vector3(Wrap(moved.X, repeat), Wrap(moved.Y, repeat), Wrap(moved.Z, repeat));
    }

    private static Vector3 AxisOf(float x, float y, float z)
    {
        var axis = new Vector3(x, y, z);
        var length = axis.Length();
        return length > 1e-6f ? axis / length : Vector3.Zero;
    }

    private static float Wrap(float value, float repeat)
    {
        var wrapped = value - MathF.Floor(value / repeat) * repeat;
        return wrapped < repeat ? wrapped : 0f; // a hair below zero rounds up to a whole repeat
    }

    protected override void OnEnabled() => Bind();
    protected override void OnDisabled() => Unbind();

    protected override void OnLateFrameUpdate()
    {
        if (_secondsLeft <= 0 || _renderer is null) return;
        var step = Math.Min(Host.Time.DeltaTime, _secondsLeft);
        _secondsLeft = GameTime.Covers(step, _secondsLeft) ? 0 : _secondsLeft - step;
        Shift = Advance(Shift, _velocity, (float)step, _renderer.WorldMatrix, _renderer.Surface);
    }

    private void Bind()
    {
        if (_renderer is not null) _renderer.Scroll = this;
    }

    private void Unbind()
    {
        if (_renderer is not null && ReferenceEquals(_renderer.Scroll, this)) _renderer.Scroll = null;
    }
}
