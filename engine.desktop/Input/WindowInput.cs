using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Feeds the window's mouse and touch points to the host's fingers. The left mouse button is finger 0 (raylib
/// reports the first touch as the mouse too, and X servers deliver touch taps as button events): where the platform
/// delivers its presses, moves and releases as events (<see cref="IInputSource"/>), a click shorter than a frame is
/// delivered as a down and then an up; without them it is polled once per frame. Further touch points are polled
/// as fingers 1 + their touch id.
/// </summary>
internal sealed class WindowInput(IInputSource? mouse)
{
    private readonly PointerTracker _tracker = new();
    private bool _mouseDown;

    /// <summary>"events" or "polled", as the window reports its input path at start.</summary>
    public string Path => mouse is null ? "polled" : "events";

    public void Poll(Fingers fingers)
    {
        if (mouse is not null) DeliverMouseEvents(mouse, fingers);
        else PollMouse(fingers);
        _tracker.BeginFrame();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < touches; i++) _tracker.Report(1 + Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), fingers);
        _tracker.EndFrame(fingers);
    }

    /// <summary>Throws away mouse events that arrived while the game did not take input.</summary>
    public void Discard() => mouse?.Clear();

    private void DeliverMouseEvents(IInputSource source, Fingers fingers)
    {
        foreach (var e in source.Pending)
        {
            switch (e.Kind)
            {
                case MouseEventKind.Down when !_mouseDown:
                    fingers.Press(0, e.Position);
                    _mouseDown = true;
                    break;
                case MouseEventKind.Move when _mouseDown:
                    fingers.Move(0, e.Position);
                    break;
                case MouseEventKind.Up when _mouseDown:
                    fingers.Release(0);
                    _mouseDown = false;
                    break;
            }
        }
        source.Clear();
    }

    private void PollMouse(Fingers fingers)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown) fingers.Press(0, Raylib.GetMousePosition());
        else if (down) fingers.Move(0, Raylib.GetMousePosition());
        else if (_mouseDown) fingers.Release(0);
        _mouseDown = down;
    }

    /// <summary>Lifts every finger that is down (for example when the window loses focus).</summary>
    public void ReleaseAll(Fingers fingers)
    {
        if (_mouseDown) fingers.Release(0);
        _mouseDown = false;
        _tracker.ReleaseAll(fingers);
    }
}
