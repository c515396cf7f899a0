using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The scene's light: a directional light shining along its object's forward, plus the ambient light that
/// lifts the shaded sides. The renderer uses the first live one.
/// </summary>
[ContentType]
public sealed class Light : Component
{
    [Designer] public Color Color = Color.White;
    [Designer, Range(0, 100)] public float Intensity = 1f;
    [Designer] public Color AmbientColor = new(0.75f, 0.8f, 0.9f);
    [Designer, Range(0, 100)] public float AmbientIntensity = 0.45f;

    /// <summary>
    /// Centre of the world-space box that the light's shadows are drawn in: where the play is (what the camera sees
    /// outside it is lit without them), so that the shadow map's texels are spent there.
    /// </summary>
    [Designer, Range(-10000, 10000)] public Vector3 ShadowAreaCenter;

    /// <summary>Size of the box of <see cref="ShadowAreaCenter"/>; zero: shadows all over the view near the camera.</summary>
    [Designer, Range(0, 1000)] public Vector3 ShadowAreaSize;

    /// <summary>Unit direction in which the light travels (world space).</summary>
    public Vector3 Direction => MathUtil.NormalizeSafe(Transform.Forward);

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);
}
