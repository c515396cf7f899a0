using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The mouse events a platform's callbacks collect between two frames, in order, with a fixed capacity: consecutive
/// moves fold into one, so a long frame cannot fill it with them; beyond the capacity further events are dropped.
/// </summary>
internal sealed class MouseEventQueue : IInputSource
{
    public const int Capacity = 1024;

    private readonly MouseEvent[] _events = new MouseEvent[Capacity];
    private int _count;

    public ReadOnlySpan<MouseEvent> Pending => _events.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Press(Vector2 position) => Add(new MouseEvent(MouseEventKind.Down, position));

    public void Release(Vector2 position) => Add(new MouseEvent(MouseEventKind.Up, position));

    public void Move(Vector2 position)
    {
        if (_count > 0 && _events[_count - 1].Kind == MouseEventKind.Move) _events[_count - 1] = new MouseEvent(MouseEventKind.Move, position);
        else Add(new MouseEvent(MouseEventKind.Move, position));
    }

    private void Add(MouseEvent e)
    {
        if (_count < Capacity) _events[_count++] = e;
    }
}
