namespace Vantrel.Engine;

/// <summary>An animator controller kept as a data asset, shared by the animators that reference it.</summary>
[ContentType]
public sealed class AnimatorControllerAsset : DataAsset
{
    [Designer] public AnimatorController Controller = new();
}
