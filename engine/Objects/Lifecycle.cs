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

    /// <summary>Runs the created/enabled/disabled transitions after the active state of a subtree changed.</summary>
    public static void PropagateActive(SceneObject root)
    {
        var now = root.ComputeActiveInHierarchy();
        if (now == root.ActiveInHierarchy)
        {
            // Nothing changed for this object; children follow it, so nothing changes for them either.
            return;
        }
        root.SetActiveInHierarchyFlag(now);
        if (!now) root.Host.Routines.StopAllOn(root);
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (now && !c.IsCreated) Create(c);
            else RefreshLive(c);
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) PropagateActive(children[i].SceneObject);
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
        foreach (var child in obj.Transform.Children) ClearBuilding(child.SceneObject);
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
        foreach (var c in obj.Components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private static void RunDestruction(SceneObject obj)
    {
        var wasActive = obj.ActiveInHierarchy;
        obj.SetActiveInHierarchyFlag(false);
        foreach (var child in obj.Transform.Children) RunDestruction(child.SceneObject);
        var host = obj.Host;
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsLive)
            {
                c.IsLive = false;
                host.Updates.Remove(c);
                host.Guard(c, static x => x.InvokeDisabled());
            }
            if (c.IsCreated) host.Guard(c, static x => x.InvokeDestroyed());
            c.DisposeLifetime(host);
        }
        _ = wasActive;
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        c.IsDestroyed = true;
        var host = c.Host;
        c.StopAllRoutines();
        if (c.IsLive)
        {
            c.IsLive = false;
            host.Updates.Remove(c);
            host.Guard(c, static x => x.InvokeDisabled());
        }
        if (c.IsCreated) host.Guard(c, static x => x.InvokeDestroyed());
        c.DisposeLifetime(host);
        c.SceneObject.RemoveComponent(c);
    }
}
