namespace Vantrel.Engine;

/// <summary>The container context of one scene: its scope, its routes and its bound components.</summary>
public sealed class SceneContext : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    internal SceneContext(Scene scene, Container container)
    {
        Scene = scene;
        Container = container;
    }

    public Scene Scene { get; }
    public Container Container { get; }

    internal void Own(IDisposable disposable) => _owned.Add(disposable);

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        Container.Dispose();
    }
}
