using System.Collections;

namespace Vantrel.Engine;

/// <summary>
/// Steps every running routine once per frame, after the component updates. A routine started during a frame
/// (in a fixed step, an input handler or an update) is first stepped in the next frame, so the wait it begins
/// counts from the next frame and never resumes within the frame that began it.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>Pooled routines made with the host: more than the game has running at once.</summary>
    private const int ReservedPooled = 48;

    private readonly List<Routine> _running = new(256);
    private readonly Stack<Routine> _pooled = new(ReservedPooled);
    private readonly EngineHost _host;

    public RoutineScheduler(EngineHost host)
    {
        _host = host;
        for (var i = 0; i < ReservedPooled; i++) _pooled.Push(new Routine());
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _running)
                if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, _host.Time.FrameCount);
        if (!CanStart(owner)) routine.Stop();
        else Launch(routine, firstStep: true);
        return routine;
    }

    /// <summary>
    /// Calls <paramref name="call"/> after <paramref name="seconds"/> of scaled time as a routine of
    /// <paramref name="owner"/> (never within this call, dropped when the owner is destroyed or deactivated first),
    /// on a pooled routine that nobody else holds.
    /// </summary>
    public void CallWithDelay(Component owner, float seconds, StateCallback call)
    {
        if (!CanStart(owner)) return;
        var routine = TakePooled();
        routine.BeginDelayedCall(owner, _host.Time.FrameCount, _host.Time.After(seconds), call);
        Launch(routine, firstStep: false);
    }

    /// <summary>
    /// Starts a routine as <see cref="Start"/> does, on a pooled routine object that nobody else holds (so it cannot
    /// be waited for or stopped alone; deactivating or destroying the owner stops it).
    /// </summary>
    public void StartPooled(Component owner, IEnumerator body)
    {
        if (!CanStart(owner)) return;
        var routine = TakePooled();
        routine.BeginPooled(owner, body, _host.Time.FrameCount);
        if (!Launch(routine, firstStep: true)) ReturnPooled(routine);
    }

    private bool CanStart(Component owner)
    {
        if (!owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy) return true;
        _host.Log.Error($"Routine not started: '{owner.Name}' is inactive or destroyed.", owner);
        return false;
    }

    private Routine TakePooled() => _pooled.TryPop(out var pooled) ? pooled : new Routine();

    private void ReturnPooled(Routine routine)
    {
        routine.EndPooled();
        _pooled.Push(routine);
    }

    /// <summary>
    /// Gives a begun routine to its owner and runs it, stepped once now when <paramref name="firstStep"/>; false when
    /// that step already ended it.
    /// </summary>
    private bool Launch(Routine routine, bool firstStep)
    {
        var owner = routine.Owner;
        (owner.Routines ??= new List<Routine>(16)).Add(routine);
        if (!firstStep || routine.Tick(_host, firstStep: true))
        {
            _running.Add(routine);
            return true;
        }
        owner.Routines.RemoveReference(routine);
        return false;
    }

    public void StopAllOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) components[i].StopAllRoutines();
    }

    public void Step()
    {
        var frame = _host.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.StartFrame == frame) continue;
            if (!r.Tick(_host, firstStep: false)) r.Owner.Routines?.RemoveReference(r);
        }
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsRunning)
            {
                _running[write++] = r;
                continue;
            }
            if (r.IsPooled) ReturnPooled(r);
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
