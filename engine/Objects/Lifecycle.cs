namespace Vantrel.Engine;

/// <summary>The rules that move components through creation, enabling, disabling and destruction.</summary>
internal static class Lifecycle
{
    /// <summary>A component added at run time: created at once when its object is active.</summary>
    public static void OnComponentAdded(Component component)
    {
        if (component.SceneObject.ActiveInHierarchy) Create(component);
    }

    private static void Create(Component component)
    {
        if (component.IsCreated || component.IsDestroyed) return;
        component.IsCreated = true;
        var host = component.Host;
        host.Guard(component, static c => c.InvokeCreated());
        RefreshLive(component);
    }

    [ThreadStatic] private static Stack<List<SceneObject>>? _changedPool;

    /// <summary>
    /// Runs the created/enabled/disabled transitions after the active state of a subtree changed. The active flags
    /// of the whole subtree are set first, so that a component created here already finds its children's
    /// components; the transitions then run in hierarchy order.
    /// </summary>
    public static void PropagateActive(SceneObject root)
    {
        var now = root.ComputeActiveInHierarchy();
        if (now == root.ActiveInHierarchy) return; // children follow it, so nothing changes for them either
        var pool = _changedPool ??= new Stack<List<SceneObject>>();
        var changed = pool.Count > 0 ? pool.Pop() : new List<SceneObject>();
        try
        {
            CollectChanges(root, changed);
            for (var i = 0; i < changed.Count; i++)
            {
                var obj = changed[i];
                if (obj.ActiveInHierarchy != now) continue; // a callback above changed it again and handled it
                if (!now) obj.Host.Routines.StopAllOn(obj);
                var components = obj.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    var component = components[c];
                    if (now && !component.IsCreated) Create(component);
                    else RefreshLive(component);
                }
            }
        }
        finally
        {
            changed.Clear();
            pool.Push(changed);
        }
    }

    private static void CollectChanges(SceneObject obj, List<SceneObject> changed)
    {
        var now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchyFlag(now);
        changed.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectChanges(children[i].SceneObject, changed);
    }

    /// <summary>Activates a finished build (scene load or copy): creation in hierarchy order.</summary>
    public static void ActivateBuild(SceneObject root)
    {
        ClearBuilding(root);
        PropagateActive(root);
    }

    private static void ClearBuilding(SceneObject obj)
    {
        obj.IsBuilding = false;
        for (var i = 0; i < obj.Transform.ChildCount; i++) ClearBuilding(obj.Transform.GetChild(i).SceneObject);
    }

    public static void RefreshLive(Component c)
    {
        if (!c.IsCreated) return;
        var live = !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (live == c.IsLive) return;
        c.IsLive = live;
        var host = c.Host;
        if (live)
        {
            host.Guard(c, static x => x.InvokeEnabled());
            if (!c.IsLive) return;
            if (c.IsStarted) host.Updates.Add(c);
            else host.Updates.QueueStart(c);
        }
        else
        {
            host.Updates.Remove(c);
            host.Guard(c, static x => x.InvokeDisabled());
        }
    }

    /// <summary>
    /// Deactivates an object to be used again and marks it and everything beneath it absent until it is taken out; with
    /// <paramref name="resetForReuse"/> the reusable components beneath it go back to a fresh copy's state, and their start
    /// step runs again when it is next active.
    /// </summary>
    public static void PutAway(SceneObject obj, bool resetForReuse)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        if (resetForReuse) ResetForReuse(obj);
        obj.PutAwayHere = true;
        obj.MarkPutAway(aboveIsPutAway: true);
    }

    private static void ResetForReuse(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IReusableComponent reusable) continue;
            obj.Host.Guard(reusable, static r => r.ResetForReuse());
            components[i].IsStarted = false;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++) ResetForReuse(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>True when every component on the object and beneath it is a transform or reusable.</summary>
    public static bool CanBeReused(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is not (Transform or IReusableComponent)) return false;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            if (!CanBeReused(obj.Transform.GetChild(i).SceneObject)) return false;
        return true;
    }

    public static void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        obj.Host.Routines.StopAllOn(obj);
        RunDestruction(obj);
        obj.Host.Objects.QueueRemoval(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        for (var i = 0; i < obj.Transform.ChildCount; i++) MarkDestroyed(obj.Transform.GetChild(i).SceneObject);
    }

    private static void RunDestruction(SceneObject obj)
    {
        obj.SetActiveInHierarchyFlag(false);
        for (var i = 0; i < obj.Transform.ChildCount; i++) RunDestruction(obj.Transform.GetChild(i).SceneObject);
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--) TearDown(components[i]);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        c.IsDestroyed = true;
        c.StopAllRoutines();
        TearDown(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Disables a live component, runs its destroyed step once it was created, and ends its subscriptions.</summary>
    private static void TearDown(Component c)
    {
        var host = c.Host;
        if (c.IsLive)
        {
            c.IsLive = false;
            host.Updates.Remove(c);
            host.Guard(c, static x => x.InvokeDisabled());
        }
        if (c.IsCreated) host.Guard(c, static x => x.InvokeDestroyed());
        c.DisposeLifetime(host);
    }
}
