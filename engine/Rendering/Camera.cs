using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A perspective camera looking along its transform's forward (-Z).</summary>
[ContentType]
public sealed class Camera : Component
{
    [Designer, Range(1, 179)] public float FieldOfView = 60f; // vertical, degrees
    [Designer, Range(0.001, 1000)] public float NearClip = 0.1f;
    [Designer, Range(0.01, 100000)] public float FarClip = 200f;
    [Designer] public Color Background = new(0.55f, 0.62f, 0.7f);

    /// <summary>Extra offset applied to the view, set by camera shake.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => EngineHost.Current.Cameras.Main;

    public int PixelWidth => Host.ScreenWidth;
    public int PixelHeight => Host.ScreenHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / (float)PixelHeight;

    public Vector3 ViewPosition => Transform.Position + ShakeOffset;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var eye = ViewPosition;
            return Matrix4x4.CreateLookAt(eye, eye + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.DegToRad, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point in pixels (origin top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = 2f * screen.X / PixelWidth - 1f;
        var ndcY = 1f - 2f * screen.Y / PixelHeight;
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.DegToRad * 0.5f);
        var dirCamera = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, -1f);
        var direction = Vector3.Normalize(Vector3.Transform(dirCamera, Transform.Rotation));
        return new Ray(ViewPosition, direction);
    }

    /// <summary>A world point in screen pixels (x, y) with z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var depth = -view.Z;
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.DegToRad * 0.5f);
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = view.X / (safeDepth * tanHalf * Aspect);
        var ndcY = view.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, depth);
    }

    protected override void OnEnabled() => Host.Cameras.Add(this);
    protected override void OnDisabled() => Host.Cameras.Remove(this);
}

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The enabled cameras of a host, in enable order.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();

    internal CameraRegistry(EngineHost host)
    {
    }

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras)
                if (!c.IsDestroyed && c.SceneObject.Tag == SceneObject.MainCameraTag) return c;
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
