using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A pointer event on a UI element: the finger and its screen position in pixels.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
