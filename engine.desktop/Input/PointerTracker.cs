using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Turns the pointers that are down in each polled frame into finger presses, moves and releases: a pointer
/// that appears goes down, one that moves moves, one that is no longer reported lifts.
/// </summary>
public sealed class PointerTracker
{
    public const int MaxPointers = 16;

    private readonly int[] _ids = new int[MaxPointers];
    private readonly Vector2[] _positions = new Vector2[MaxPointers];
    private readonly bool[] _seen = new bool[MaxPointers];
    private int _count;

    /// <summary>Pointers down as of the last <see cref="EndFrame"/>.</summary>
    public int Count => _count;

    /// <summary>Starts a frame of reports.</summary>
    public void BeginFrame() => Array.Clear(_seen, 0, _count);

    /// <summary>Reports a pointer that is down at a screen position this frame; pointers beyond the limit are ignored.</summary>
    public void Report(int id, Vector2 position, Fingers fingers)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] != id) continue;
            _seen[i] = true;
            if (_positions[i] != position)
            {
                _positions[i] = position;
                fingers.Move(id, position);
            }
            return;
        }
        if (_count == MaxPointers) return;
        _ids[_count] = id;
        _positions[_count] = position;
        _seen[_count] = true;
        _count++;
        fingers.Press(id, position);
    }

    /// <summary>Lifts every pointer that was not reported since <see cref="BeginFrame"/>.</summary>
    public void EndFrame(Fingers fingers)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_seen[i]) continue;
            fingers.Release(_ids[i]);
            RemoveAt(i);
        }
    }

    /// <summary>Lifts every pointer (for example when the game pauses).</summary>
    public void ReleaseAll(Fingers fingers)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            fingers.Release(_ids[i]);
            RemoveAt(i);
        }
    }

    private void RemoveAt(int i)
    {
        _count--;
        _ids[i] = _ids[_count];
        _positions[i] = _positions[_count];
        _seen[i] = _seen[_count];
    }
}
