namespace Vantrel.Engine;

/// <summary>
/// One scene file, built and not yet injected, as the scene checks see it: its objects and components, what its
/// context installs and binds, and where a problem goes (file, object path, field).
/// </summary>
public sealed class SceneCheck
{
    private readonly FileScope _file;
    private readonly SceneContextRequest _request;

    internal SceneCheck(ContentStore content, Scene scene, SceneContextRequest request)
    {
        Content = content;
        Scene = scene;
        _request = request;
        _file = request.File;
    }

    public ContentStore Content { get; }
    public Scene Scene { get; }

    /// <summary>The scene's index in the build list (-1 for a scene outside it).</summary>
    public int BuildIndex => Scene.BuildIndex;

    /// <summary>The scene paths of the build list the scene belongs to.</summary>
    public IReadOnlyList<string> BuildList => Content.BuildList;

    /// <summary>The display name of the scene file, as errors name it.</summary>
    public string File => _file.File;

    /// <summary>Whether the scene's context runs an installer of type T (listed by name or as a component).</summary>
    public bool Installs<T>() where T : IInstaller
    {
        foreach (var installer in _request.Installers)
            if (installer is Type type ? typeof(T).IsAssignableFrom(type) : installer is T) return true;
        return false;
    }

    /// <summary>Whether the component is bound in the scene's context ("bind": true), so that injection can find it.</summary>
    public bool IsBound(Component component) => _request.HasContext && _file.Bound.Contains(component);

    /// <summary>Whether the component will run once the scene is activated: enabled, on an object active all the way up.</summary>
    public static bool WillRun(Component component)
    {
        if (!component.Enabled) return false;
        for (var t = component.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Every component of type T in the scene, active or not, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        var buffer = new List<T>();
        foreach (var root in Scene.Roots)
        {
            root.GetComponentsInChildren(buffer, includeInactive: true);
            found.AddRange(buffer);
        }
        return found;
    }

    /// <summary>Reports a problem of a component; the field is named as in its file ("Suitcase._container").</summary>
    public void Report(Component at, string field, string message) =>
        _file.Error(at.SceneObject.Transform.Path, field.Length > 0 ? ContentTypes.NameOf(at.GetType()) + "." + field : ContentTypes.NameOf(at.GetType()), message);

    /// <summary>Reports a problem of the scene's context (its installers).</summary>
    public void ReportContext(string message) => _file.Error("context", "installers", message);

    /// <summary>Reports a problem of an object (a property such as "scale") or, with null, of the whole scene.</summary>
    public void Report(SceneObject? at, string field, string message) => _file.Error(at?.Transform.Path ?? "", field, message);
}
