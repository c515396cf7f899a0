using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>A press or release of the left mouse button, or a move of the cursor, at a window position.</summary>
internal readonly record struct MouseEvent(MouseEventKind Kind, Vector2 Position);

internal enum MouseEventKind : byte
{
    Down,
    Up,
    Move,
}
