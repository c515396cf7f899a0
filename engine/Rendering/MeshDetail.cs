using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Levels of detail of the round built-in meshes: a mesh small on screen is drawn with fewer segments, as long as
/// its outline stays within half a pixel of the full one (a polygon of n sides strays from its circle by
/// r·(1 − cos(π/n)) of the radius r).
/// </summary>
public static class MeshDetail
{
    /// <summary>Segments around at each level, from the full detail down.</summary>
    public static readonly int[] Segments = [PrimitiveGeometry.FullSegments, 16, 8];

    public static int LevelCount => Segments.Length;

    /// <summary>Most pixels by which an outline may stray from the full-detail one.</summary>
    public const float ToleratedPixels = 0.5f;

    /// <summary>Whether the mesh has levels below full detail.</summary>
    public static bool IsRound(PrimitiveMesh mesh) => mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Plane);

    /// <summary>The coarsest level whose outline strays at most <see cref="ToleratedPixels"/> at a radius on screen.</summary>
    public static int LevelFor(float pixelRadius)
    {
        for (var level = Segments.Length - 1; level > 0; level--)
            if (pixelRadius * (1f - MathF.Cos(MathF.PI / Segments[level])) <= ToleratedPixels) return level;
        return 0;
    }

    /// <summary>The level to draw a mesh at a world matrix with, seen through a view-projection on a screen of a height.</summary>
    public static int LevelFor(PrimitiveMesh mesh, in Matrix4x4 world, in Matrix4x4 viewProjection, int screenHeight) =>
        IsRound(mesh) ? LevelFor(mesh, BoundingSphere.Of(mesh, world), viewProjection, screenHeight) : 0;

    /// <summary>The same, for a mesh whose world bounding sphere is known already.</summary>
    public static int LevelFor(PrimitiveMesh mesh, BoundingSphere bounds, in Matrix4x4 viewProjection, int screenHeight) =>
        IsRound(mesh) ? LevelFor(PixelRadius(bounds, viewProjection, screenHeight)) : 0;

    /// <summary>
    /// The radius on screen, in pixels, of a sphere seen through a view-projection (System.Numerics convention),
    /// on a screen <paramref name="screenHeight"/> pixels high. Spheres at or behind the eye count as huge.
    /// </summary>
    public static float PixelRadius(BoundingSphere sphere, in Matrix4x4 viewProjection, int screenHeight)
    {
        var c = sphere.Centre;
        // clip.w: the distance along the view for a perspective, 1 for an orthographic projection.
        var w = c.X * viewProjection.M14 + c.Y * viewProjection.M24 + c.Z * viewProjection.M34 + viewProjection.M44;
        var nearest = w - sphere.Radius * new Vector3(viewProjection.M14, viewProjection.M24, viewProjection.M34).Length();
        if (nearest <= 1e-4f) return float.PositiveInfinity;
        var scale = new Vector3(viewProjection.M12, viewProjection.M22, viewProjection.M32).Length();
        return sphere.Radius * scale * 0.5f * screenHeight / nearest;
    }
}
