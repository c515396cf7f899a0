namespace Vantrel.Engine;

/// <summary>
/// The image whose channels hold the patterns of the <see cref="SurfaceKind"/>s: red floor tiles, green brushed
/// streaks, blue a fabric weave, alpha the ribs of a belt, each tiling and about 0.5 on average. The renderer uses the
/// first live one; without one every surface is plain.
/// </summary>
[ContentType]
public sealed class SurfaceDetail : Component
{
    [Designer, Required] public Sprite Texture = null!;

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);
}
