using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The view and projection a frame is drawn with (System.Numerics convention), from the main camera or, when the
/// scene has none, from a fallback view of the origin from above and in front.
/// </summary>
public readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, Color Background)
{
    public static readonly Vector3 FallbackEye = new(0f, 6f, 8f);
    public static readonly Vector3 FallbackTarget = new(0f, 0.8f, 0f);
    public const float FallbackFieldOfView = 50f;
    public const float FallbackNear = 0.1f;
    public const float FallbackFar = 200f;
    public static readonly Color FallbackBackground = new(0.55f, 0.62f, 0.7f);

    public Matrix4x4 ViewProjectionMatrix => View * Projection;

    /// <summary>
    /// <see cref="Projection"/> with depth mapped to OpenGL's -1..1 (near..far) instead of 0..1, so the whole depth
    /// buffer range is used and nothing closer than the near plane is drawn.
    /// </summary>
    public Matrix4x4 OpenGlProjection => ToOpenGlDepth(Projection);

    public static Matrix4x4 ToOpenGlDepth(Matrix4x4 p)
    {
        // Row vectors: clip.z' = 2 clip.z - clip.w, so the z column becomes twice itself minus the w column.
        p.M13 = 2f * p.M13 - p.M14;
        p.M23 = 2f * p.M23 - p.M24;
        p.M33 = 2f * p.M33 - p.M34;
        p.M43 = 2f * p.M43 - p.M44;
        return p;
    }

    /// <summary>The view of the camera, or the fallback view for a screen of the given size.</summary>
    public static ViewProjection For(Camera? camera, int screenWidth, int screenHeight)
    {
        if (camera is not null)
            return new ViewProjection(camera.ViewMatrix, camera.ProjectionMatrix, camera.ViewPosition, camera.Background);
        var aspect = screenHeight <= 0 ? 1f : screenWidth / (float)screenHeight;
        return new ViewProjection(
            Matrix4x4.CreateLookAt(FallbackEye, FallbackTarget, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(FallbackFieldOfView * MathUtil.DegToRad, aspect, FallbackNear, FallbackFar),
            FallbackEye,
            FallbackBackground);
    }

    /// <summary>A world point through the matrices: screen pixels (origin top-left, y down) and the depth buffer value 0..1.</summary>
    public Vector3 Project(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var ndc = new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
        // System.Numerics projections map depth to 0..1 already.
        return new Vector3((ndc.X + 1f) * 0.5f * screenWidth, (1f - ndc.Y) * 0.5f * screenHeight, ndc.Z);
    }
}
