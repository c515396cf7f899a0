using System.Collections;

namespace Vantrel.Engine;

/// <summary>
/// A running routine: a resumable step sequence, stepped once per frame by its owner's host. A delayed call is a
/// routine of one wait and one call, without an enumerator; its routine object never leaves the scheduler, which
/// reuses it once it ended.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private Deadline _wait;
    private PendingOperation? _waitOperation;
    private Routine? _waitRoutine;
    private StateCallback _delayedCall;

    internal Routine(Component owner, IEnumerator body, int startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        _stack.Push(body);
    }

    /// <summary>A routine for the scheduler's pool, which nobody else holds; <see cref="BeginDelayedCall"/> or
    /// <see cref="BeginPooled"/> gives it its work.</summary>
    internal Routine()
    {
        Owner = null!;
        IsRunning = false;
        IsPooled = true;
    }

    public Component Owner { get; private set; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>The frame count when the routine started; its first wait counts from the frame after it.</summary>
    internal int StartFrame { get; private set; }

    /// <summary>From the scheduler's pool: back to it once ended.</summary>
    internal bool IsPooled { get; }

    /// <summary>A delayed call rather than an enumerator's routine.</summary>
    internal bool IsDelayedCall { get; private set; }

    /// <summary>Starts the pooled routine as a call of <paramref name="call"/> after <paramref name="seconds"/>, as
    /// <c>yield return new WaitSeconds(seconds); call();</c> would.</summary>
    internal void BeginDelayedCall(Component owner, int startFrame, Deadline wait, StateCallback call)
    {
        Owner = owner;
        StartFrame = startFrame;
        IsRunning = true;
        IsDelayedCall = true;
        _delayedCall = call;
        _wait = wait;
    }

    /// <summary>Starts the pooled routine on <paramref name="body"/>, as a routine made for it would start.</summary>
    internal void BeginPooled(Component owner, IEnumerator body, int startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        IsRunning = true;
        IsDelayedCall = false;
        _wait = default;
        _waitOperation = null;
        _waitRoutine = null;
        _stack.Clear();
        _stack.Push(body);
    }

    /// <summary>Lets go of what an ended pooled routine held, before it goes back to the pool.</summary>
    internal void EndPooled()
    {
        Owner = null!;
        _delayedCall = default;
        _waitOperation = null;
        _waitRoutine = null;
        _stack.Clear();
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances by one frame; runs steps until the next wait. Returns false when the routine ended.</summary>
    internal bool Tick(EngineHost host, bool firstStep)
    {
        if (!IsRunning) return false;
        if (!firstStep && !WaitOver(host.Time)) return true;
        if (IsDelayedCall) return firstStep || Call(host);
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
            if (SetWait(top.Current, host.Time)) return true;
        }
        IsRunning = false;
        return false;
    }

    private bool Call(EngineHost host)
    {
        try
        {
            _delayedCall.Invoke();
        }
        catch (Exception e)
        {
            host.Log.Exception(e, Owner);
        }
        IsRunning = false;
        return false;
    }

    private bool SetWait(object? yielded, GameTime time)
    {
        switch (yielded)
        {
            case null:
                _wait = time.After(0f);
                return true;
            case WaitSeconds s:
                _wait = time.After(s.Seconds);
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
                _wait = time.After(0f);
                return true;
        }
    }

    private bool WaitOver(GameTime time)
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
        return time.Reached(_wait);
    }
}
