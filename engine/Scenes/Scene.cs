namespace Vantrel.Engine;

/// <summary>A loaded scene: its root objects, its build index and its injection context.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes created at run time.</summary>
    public int BuildIndex { get; }

    public string Path { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsUnloading { get; set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The scene's container context, if its data declares one.</summary>
    public SceneContext? Context { get; internal set; }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        obj.SetSceneAsRoot(this);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.RemoveReference(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.RemoveReference(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} (Scene {BuildIndex})";
}
