namespace Vantrel.Engine;

/// <summary>
/// The game keys: every source (the window's keyboard, tests, a recording) queues presses with
/// <see cref="Press"/>; the input phase of the next frame applies them, in order, so that each key reads as down
/// for that one frame. A back press that a button took (<see cref="MarkBackHandled"/>) reads as handled, so the
/// caller can give an unhandled one its own meaning.
/// </summary>
public sealed class GameKeys
{
    private const int KeyCount = 3;

    private readonly List<GameKey> _queue = new();
    private readonly List<GameKey> _pressed = new();
    private readonly bool[] _down = new bool[KeyCount];

    internal GameKeys()
    {
    }

    /// <summary>The presses queued for the next input phase, in order (what a recorder writes).</summary>
    public IReadOnlyList<GameKey> Pending => _queue;

    /// <summary>The keys pressed in this frame's input phase, in order.</summary>
    public IReadOnlyList<GameKey> Pressed => _pressed;

    /// <summary>True when the back press of this frame was turned into a button click.</summary>
    public bool BackHandled { get; private set; }

    /// <summary>Queues a key press for the next frame's input phase.</summary>
    public void Press(GameKey key)
    {
        if ((uint)key >= KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a game key.");
        _queue.Add(key);
    }

    /// <summary>True during the frame whose input phase applied a press of the key.</summary>
    public bool IsDown(GameKey key) => (uint)key < KeyCount && _down[(int)key];

    /// <summary>Records that this frame's back press clicked a button.</summary>
    public void MarkBackHandled() => BackHandled = true;

    internal void ProcessFrame()
    {
        Array.Clear(_down);
        _pressed.Clear();
        BackHandled = false;
        for (var i = 0; i < _queue.Count; i++)
        {
            _down[(int)_queue[i]] = true;
            _pressed.Add(_queue[i]);
        }
        _queue.Clear();
    }
}
