using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Where the <see cref="ShadowMap"/>'s two cascades lie for a view: the light's view, the near cascade's projection
/// over the shadow area's part of the view (<see cref="ShadowMap.Fit"/>) and the far one's over all of it
/// (<see cref="ShadowMap.FitFar"/>). The lit shader takes the near cascade a texel in from its edges, where its four
/// taps stay in it, and the far one elsewhere.
/// </summary>
internal readonly struct ShadowCascades
{
    private readonly (Vector2 Min, Vector2 Max) _nearOnly;
    private readonly (Vector2 Min, Vector2 Max) _far;

    private ShadowCascades(Matrix4x4 lightView, Matrix4x4 near, Matrix4x4? far)
    {
        LightView = lightView;
        Near = near;
        var nearInner = InnerRect(near, ShadowMap.Size);
        HasFar = far is { } f && !Within(InnerRect(f, ShadowMap.FarSize), nearInner);
        Far = HasFar ? far!.Value : near;
        FarFromNear = HasFar ? Between(Near, Far) : (Vector3.Zero, new Vector3(2f));
        // The far cascade's taps reach a texel around a point: what lies that far inside the near cascade's part
        // shades none of the points that take the far one.
        _far = ShadowMap.Rect(Far);
        var farTexel = (_far.Max - _far.Min) / ShadowMap.FarSize;
        _nearOnly = (nearInner.Min + farTexel, nearInner.Max - farTexel);
    }

    /// <summary>World to the light's view, a turn only (System.Numerics convention).</summary>
    public Matrix4x4 LightView { get; }

    /// <summary>The near cascade's orthographic projection with OpenGL's depth.</summary>
    public Matrix4x4 Near { get; }

    /// <summary>World to the near cascade's clip space (System.Numerics convention).</summary>
    public Matrix4x4 NearViewProjection => LightView * Near;

    /// <summary>The far cascade's orthographic projection with OpenGL's depth; the near one's when there is no far cascade.</summary>
    public Matrix4x4 Far { get; }

    /// <summary>Whether the far cascade covers any point the near one leaves out.</summary>
    public bool HasFar { get; }

    /// <summary>
    /// The far cascade's map coordinates (0 to 1 across it, and in depth) from the near one's, as a scale and an
    /// offset; a point outside both when there is no far cascade.
    /// </summary>
    public (Vector3 Scale, Vector3 Offset) FarFromNear { get; }

    /// <summary>The cascades for a view, a light travelling along <paramref name="lightDirection"/> and its shadow area (none when of no size).</summary>
    public static ShadowCascades Fit(in ViewProjection view, Vector3 lightDirection, Vector3 areaCentre, Vector3 areaSize)
    {
        var (lightView, near) = ShadowMap.Fit(view, lightDirection, areaCentre, areaSize);
        return new ShadowCascades(lightView, near, ShadowMap.FitFar(view, lightDirection, areaCentre, areaSize));
    }

    /// <summary>
    /// Whether a caster within the sphere can shade a point that takes the far cascade: one whose outline seen from
    /// the light reaches out of the near cascade's part (a shadow lies along the light behind its caster) and into the far one.
    /// </summary>
    public bool ReachesFar(BoundingSphere bounds)
    {
        if (!HasFar) return false;
        var c = Vector3.Transform(bounds.Centre, LightView);
        var r = bounds.Radius;
        var (min, max) = _nearOnly;
        var outOfNear = c.X - r < min.X || c.X + r > max.X || c.Y - r < min.Y || c.Y + r > max.Y;
        return outOfNear && c.X + r > _far.Min.X && c.X - r < _far.Max.X && c.Y + r > _far.Min.Y && c.Y - r < _far.Max.Y;
    }

    /// <summary>The part of a cascade's rectangle that the shader takes it for: a texel in from its edges.</summary>
    internal static (Vector2 Min, Vector2 Max) InnerRect(in Matrix4x4 projection, int texels)
    {
        var (min, max) = ShadowMap.Rect(projection);
        var texel = (max - min) / texels;
        return (min + texel, max - texel);
    }

    private static bool Within((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>The scale and offset from one cascade's map coordinates (0 to 1, and depth 0 to 1) to another's.</summary>
    private static (Vector3 Scale, Vector3 Offset) Between(in Matrix4x4 from, in Matrix4x4 to)
    {
        // Map coordinates are clip space halved and moved by a half: m = (M * v + T) / 2 + 1/2 on each axis.
        var scale = new Vector3(to.M11 / from.M11, to.M22 / from.M22, to.M33 / from.M33);
        var offset = new Vector3(to.M41, to.M42, to.M43) - scale * new Vector3(from.M41, from.M42, from.M43);
        return (scale, (offset + Vector3.One - scale) / 2f);
    }
}
