using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A pointer event on a UI element: the finger, its screen position in pixels and the raycast target under it.
/// The instance is reused for the next event: read it during the call only.
/// </summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>The topmost raycast target under the finger (null for an up or exit away from every element).</summary>
    public SceneObject? Target { get; internal set; }
}

/// <summary>A finger came over the element or one beneath it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

/// <summary>A finger left the element (moved off, or lifted).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>A finger that went down on the element lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A finger went down and lifted on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
