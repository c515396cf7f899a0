using System.Numerics;

namespace Vantrel.Engine;

/// <summary>Draws a built-in mesh in a colour at its object's world transform, with a local offset and size.</summary>
[ContentType]
public sealed class MeshRenderer : Component
{
    [Designer] public PrimitiveMesh Mesh = PrimitiveMesh.Box;
    [Designer] public Color Color = Color.White;

    /// <summary>The material of its faces: a pattern over the colour, or plain.</summary>
    [Designer] public SurfaceKind Surface;

    /// <summary>Centre of the mesh in the object's local space.</summary>
    [Designer, Range(-10000, 10000)] public Vector3 Offset;

    /// <summary>Size of the mesh in the object's local space (multiplied by the object's scale).</summary>
    [Designer, Range(0, 1000)] public Vector3 Size = Vector3.One;

    /// <summary>The visual pose of an object above that this mesh is drawn with, or null.</summary>
    public MeshPose? Pose { get; internal set; }

    /// <summary>What runs its surface's pattern across its faces (a conveyor's belt), or null: with one it is never batched.</summary>
    public SurfaceScroll? Scroll { get; internal set; }

    /// <summary>
    /// Mesh-to-world matrix as drawn (System.Numerics convention: row vectors, translation in the last row), with
    /// its <see cref="Pose"/>.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var world = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;
            return Pose is { IsIdentity: false } pose ? world * pose.WorldCorrection() : world;
        }
    }

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);
}
