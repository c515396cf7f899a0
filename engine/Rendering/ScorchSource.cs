namespace Vantrel.Engine;

/// <summary>
/// Burns the scene's <see cref="Scorch"/> when its object starts (a blast going off). Reusable with a pooled blast:
/// each start burns again.
/// </summary>
[ContentType]
public sealed class ScorchSource : Component, IReusableComponent
{
    protected override void OnStarted() => RenderWorld.For(Host).Scorch?.Burn(Transform.Position);

    public void ResetForReuse()
    {
    }
}
