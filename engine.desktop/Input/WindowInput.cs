using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Feeds the window's mouse and touch points to the host's fingers: the left mouse button is finger 0 (raylib
/// reports the first touch as the mouse too), further touch points are fingers 1 + their touch id. Escape is the
/// back key.
/// </summary>
internal sealed class WindowInput
{
    private readonly PointerTracker _tracker = new();

    public void Poll(Fingers fingers)
    {
        _tracker.BeginFrame();
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) _tracker.Report(0, Raylib.GetMousePosition(), fingers);
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < touches; i++) _tracker.Report(1 + Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), fingers);
        _tracker.EndFrame(fingers);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) fingers.PressBack();
    }

    public void ReleaseAll(Fingers fingers) => _tracker.ReleaseAll(fingers);
}
