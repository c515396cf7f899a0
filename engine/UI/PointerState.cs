namespace Vantrel.Engine;

/// <summary>What one finger is doing on the canvases: the element it is over and the handlers it went down on.</summary>
internal sealed class PointerState
{
    public int FingerId;
    public SceneObject? Hovered;
    public SceneObject? DownTarget;
    public SceneObject? ClickTarget;

    public void Reset(int fingerId)
    {
        FingerId = fingerId;
        Hovered = DownTarget = ClickTarget = null;
    }
}
