namespace Vantrel.Engine;

/// <summary>An animator controller kept as a data asset, shared by the animators that reference it.</summary>
[ContentType]
public sealed class AnimatorControllerAsset : DataAsset, IContentChecked
{
    [Designer] public AnimatorController Controller = new();

    public void CheckContent(Action<string, string> report) =>
        Controller.CheckContent((field, message) => report("Controller." + field, message));
}
