namespace Vantrel.Engine;

/// <summary>Counts live scene objects and unlinks destroyed ones at the end of the frame.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _pendingRemoval = new(64);
    private int _liveCount;

    /// <summary>Scene objects created and not yet destroyed (templates included).</summary>
    public int LiveCount => _liveCount;

    public void Register(SceneObject obj) => _liveCount++;

    public void QueueRemoval(SceneObject obj)
    {
        _pendingRemoval.Add(obj);
        _liveCount -= CountSubtree(obj);
    }

    private static int CountSubtree(SceneObject obj)
    {
        var n = 1;
        for (var i = 0; i < obj.Transform.ChildCount; i++) n += CountSubtree(obj.Transform.GetChild(i).SceneObject);
        return n;
    }

    /// <summary>Deferred destruction: unlinks destroyed objects from their parents and scenes.</summary>
    public void RemovePending()
    {
        for (var i = 0; i < _pendingRemoval.Count; i++)
        {
            var obj = _pendingRemoval[i];
            var parent = obj.Transform.Parent;
            if (parent is not null) parent.DetachChildForDestroy(obj.Transform);
            else obj.Scene?.RemoveRoot(obj);
        }
        _pendingRemoval.Clear();
    }
}
