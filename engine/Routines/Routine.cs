using System.Collections;

namespace Vantrel.Engine;

/// <summary>A running routine: a resumable step sequence, stepped once per frame by its owner's host.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private float _waitRemaining;
    private PendingOperation? _waitOperation;
    private Routine? _waitRoutine;

    internal Routine(Component owner, IEnumerator body, int startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>The frame count when the routine started; its first wait counts from the frame after it.</summary>
    internal int StartFrame { get; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances by one frame; runs steps until the next wait. Returns false when the routine ended.</summary>
    internal bool Tick(float deltaTime, EngineHost host, bool firstStep)
    {
        if (!IsRunning) return false;
        if (!firstStep && !WaitOver(deltaTime)) return true;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                host.Log.Exception(e, Owner);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (SetWait(top.Current)) return true;
        }
        IsRunning = false;
        return false;
    }

    private bool SetWait(object? yielded)
    {
        switch (yielded)
        {
            case null:
                _waitRemaining = 0;
                return true;
            case WaitSeconds s:
                _waitRemaining = s.Seconds;
                return true;
            case PendingOperation op:
                _waitOperation = op;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case Routine other:
                _waitRoutine = other;
                return true;
            default:
                _waitRemaining = 0;
                return true;
        }
    }

    private bool WaitOver(float deltaTime)
    {
        if (_waitOperation is not null)
        {
            if (!_waitOperation.IsDone) return false;
            _waitOperation = null;
            return true;
        }
        if (_waitRoutine is not null)
        {
            if (_waitRoutine.IsRunning) return false;
            _waitRoutine = null;
            return true;
        }
        _waitRemaining -= deltaTime;
        return _waitRemaining <= 0f;
    }
}
