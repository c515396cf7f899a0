using System.Collections;

namespace Vantrel.Engine;

/// <summary>
/// Steps every running routine once per frame, after the component updates. A routine started during a frame
/// (in a fixed step, an input handler or an update) is first stepped in the next frame, so the wait it begins
/// counts from the next frame and never resumes within the frame that began it.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(64);
    private readonly EngineHost _host;

    public RoutineScheduler(EngineHost host) => _host = host;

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
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _host.Log.Error($"Routine not started: '{owner.Name}' is inactive or destroyed.", owner);
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        if (routine.Tick(0f, _host, firstStep: true)) _running.Add(routine);
        else owner.Routines.Remove(routine);
        return routine;
    }

    public void StopAllOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) components[i].StopAllRoutines();
    }

    public void Step(float deltaTime)
    {
        var frame = _host.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.StartFrame == frame) continue;
            if (!r.Tick(deltaTime, _host, firstStep: false)) r.Owner.Routines?.Remove(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }
}
