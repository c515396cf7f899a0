using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Touch input: the active fingers and their down/up notifications. (Placeholder: the window queues
/// presses, moves and releases, applied at the input phase of the next frame.)
/// </summary>
public sealed class Fingers
{
    private enum Kind : byte { Press, Move, Release, Back }

    private readonly record struct Pending(Kind Kind, int Id, Vector2 Position);

    private readonly EngineHost _host;
    private readonly List<Pending> _pending = new();
    private readonly List<int> _ids = new();
    private readonly List<Vector2> _positions = new();

    internal Fingers(EngineHost host) => _host = host;

    /// <summary>True during the frame in which the back key (Escape) went down.</summary>
    public bool BackKeyDown { get; private set; }

    public int ActiveCount => _ids.Count;

    public bool TryGetPosition(int id, out Vector2 position)
    {
        var index = _ids.IndexOf(id);
        position = index >= 0 ? _positions[index] : default;
        return index >= 0;
    }

    public void Press(int id, Vector2 position) => _pending.Add(new Pending(Kind.Press, id, position));
    public void Move(int id, Vector2 position) => _pending.Add(new Pending(Kind.Move, id, position));
    public void Release(int id) => _pending.Add(new Pending(Kind.Release, id, default));
    public void PressBack() => _pending.Add(new Pending(Kind.Back, 0, default));

    internal void ProcessFrame()
    {
        BackKeyDown = false;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            var index = _ids.IndexOf(p.Id);
            switch (p.Kind)
            {
                case Kind.Press when index < 0:
                    _ids.Add(p.Id);
                    _positions.Add(p.Position);
                    break;
                case Kind.Press:
                case Kind.Move when index >= 0:
                    _positions[index] = p.Position;
                    break;
                case Kind.Release when index >= 0:
                    _ids.RemoveAt(index);
                    _positions.RemoveAt(index);
                    break;
                case Kind.Back:
                    BackKeyDown = true;
                    break;
            }
        }
        _pending.Clear();
        _ = _host;
    }
}
