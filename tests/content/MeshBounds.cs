using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Content;

/// <summary>Bounds of the meshes of an object tree, in the root's space (the root at the origin).</summary>
public static class MeshBounds
{
    public static (Vector3 Min, Vector3 Max) Of(SceneObject root) => Of(root, root.Transform);

    /// <summary>Bounds of the meshes of <paramref name="obj"/> and beneath it, in the space of <paramref name="space"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Of(SceneObject obj, Transform space)
    {
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in renderers)
            foreach (var p in Corners(renderer, space))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        return (min, max);
    }

    /// <summary>The eight corners of the box around one drawn mesh, in the space of <paramref name="space"/>.</summary>
    public static Vector3[] Corners(MeshRenderer renderer, Transform space)
    {
        var (lo, hi) = UnitExtents(renderer.Mesh);
        return BoxCorners(lo, hi, renderer.WorldMatrix * ToSpace(space));
    }

    /// <summary>The eight corners of a box collider, in the space of <paramref name="space"/>.</summary>
    public static Vector3[] Corners(BoxCollider box, Transform space) =>
        BoxCorners(box.Center - box.Size / 2f, box.Center + box.Size / 2f, box.Transform.LocalToWorld * ToSpace(space));

    private static Matrix4x4 ToSpace(Transform space) =>
        Matrix4x4.Invert(space.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    private static Vector3[] BoxCorners(Vector3 lo, Vector3 hi, Matrix4x4 matrix)
    {
        var corners = new Vector3[8];
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            corners[corner] = Vector3.Transform(local, matrix);
        }
        return corners;
    }

    private static (Vector3, Vector3) UnitExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveMesh.Plane => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };
}
