namespace Vantrel.Engine;

/// <summary>
/// The build list and the loaded scenes, in load order. Loads and unloads are asynchronous: a request made in
/// frame F is carried out at the end of frame F + 1.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly List<SceneOperation> _ready = new();
    private IReadOnlyList<string> _buildList = Array.Empty<string>();
    private Scene? _active;

    internal SceneRegistry(EngineHost host)
    {
        _host = host;
        Persistent = new Scene("Persistent", -1, "") { IsLoaded = true };
    }

    /// <summary>Builds a scene's objects from its content path; supplied by the content system.</summary>
    internal Action<Scene>? Builder { get; set; }

    /// <summary>Where objects that survive scene loads live. It is not in <see cref="LoadedScenes"/>.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int Count => _loaded.Count;
    public Scene GetSceneAt(int index) => _loaded[index];
    public IReadOnlyList<string> BuildList => _buildList;
    public int PendingCount => _pending.Count;

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene => _active ?? Persistent;

    public void SetBuildList(IReadOnlyList<string> scenePaths) => _buildList = scenePaths;

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1, "") { IsLoaded = true };
        _loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Loads a scene from the build list at once (used for the first scene).</summary>
    public Scene LoadImmediately(int buildIndex)
    {
        var scene = Build(buildIndex);
        _active ??= scene;
        return scene;
    }

    public SceneOperation LoadAdditiveAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene at build index {buildIndex}.");
        var op = new SceneOperation(true, buildIndex, null, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Requests an unload; returns null when the engine cannot do it (the last loaded scene, or one already unloading).</summary>
    public SceneOperation? UnloadAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsUnloading || !_loaded.Contains(scene)) return null;
        var remaining = 0;
        foreach (var s in _loaded)
            if (!s.IsUnloading) remaining++;
        if (remaining <= 1) return null;
        scene.IsUnloading = true;
        var op = new SceneOperation(false, scene.BuildIndex, scene, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    public void MakePersistent(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.Roots)
                if (FindTag(root, tag) is { } found) return found;
        foreach (var root in Persistent.Roots)
            if (FindTag(root, tag) is { } found) return found;
        return null;
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag && !obj.IsDestroyed) return obj;
        foreach (var child in obj.Transform.Children)
            if (FindTag(child.SceneObject, tag) is { } found) return found;
        return null;
    }

    /// <summary>Carries out the requests made before this frame, in request order.</summary>
    internal void CompletePending()
    {
        if (_pending.Count == 0) return;
        var frame = _host.Time.FrameCount;
        _ready.Clear();
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].RequestFrame < frame) _ready.Add(_pending[i]);
        if (_ready.Count == 0) return;
        // Not RemoveAll with a lambda: capturing the frame would allocate on every call, even with nothing pending.
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].RequestFrame >= frame) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var op in _ready)
        {
            try
            {
                if (op.IsLoad) op.Scene = Build(op.BuildIndex);
                else Unload(op.Scene!);
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
            op.Complete();
        }
        _ready.Clear();
    }

    private Scene Build(int buildIndex)
    {
        var path = _buildList[buildIndex];
        var scene = new Scene(System.IO.Path.GetFileName(path), buildIndex, path) { IsLoaded = true };
        if (Builder is null) throw new InvalidOperationException("No scene builder is set.");
        _loaded.Add(scene);
        try
        {
            Builder(scene);
        }
        catch
        {
            Unload(scene); // a scene that failed to build is not loaded and keeps none of what it built
            throw;
        }
        _host.Physics.PrepareLoadedScenes(this);
        Animator.PrepareScene(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        for (var i = scene.Roots.Count - 1; i >= 0; i--) scene.Roots[i].Destroy();
        scene.Context?.Dispose();
        scene.Context = null;
        scene.IsLoaded = false;
        scene.IsUnloading = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(_active, scene)) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    /// <summary>Unloads everything at once, for shutting a host down.</summary>
    internal void UnloadAll()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var scene = _loaded[i];
            for (var j = scene.Roots.Count - 1; j >= 0; j--) scene.Roots[j].Destroy();
            scene.Context?.Dispose();
            scene.IsLoaded = false;
        }
        _loaded.Clear();
        for (var j = Persistent.Roots.Count - 1; j >= 0; j--) Persistent.Roots[j].Destroy();
        _active = null;
    }
}
