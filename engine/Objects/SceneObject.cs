using Autofac;

namespace Vantrel.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Creates an object at the root of the host's active scene.</summary>
    public SceneObject(string name) : this(name, EngineHost.Current, EngineHost.Current.Scenes.ActiveScene, rect: false)
    {
    }

    /// <summary>Creates an object at the root of the given loaded scene, whichever scene is active.</summary>
    public SceneObject(string name, Scene scene) : this(name, EngineHost.Current, scene, rect: false)
    {
    }

    internal SceneObject(string name, EngineHost host, Scene? scene, bool rect, bool building = false)
    {
        Name = name;
        Host = host;
        IsBuilding = building;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        Transform.Info = ComponentTypeInfo.For(Transform.GetType());
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = !building && scene is not null;
        host.Objects.Register(this);
        if (ActiveInHierarchy) Transform.IsCreated = true;
    }

    internal EngineHost Host { get; }

    /// <summary>True when this object belongs to the host running on the calling thread.</summary>
    public bool IsOnCurrentHost => Host.IsCurrent;

    public Transform Transform { get; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Being built by the loader or a copy: no lifecycle runs until the build is activated.</summary>
    internal bool IsBuilding { get; set; }

    /// <summary>The scope this object's scene or copy was injected from; cleared when it moves to another scene.</summary>
    internal ILifetimeScope? InjectedFrom { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActiveState(was);
    }

    internal void RefreshActiveState(bool wasActiveInHierarchy)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy && now == ActiveInHierarchy) return;
        Lifecycle.PropagateActive(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (IsBuilding || Scene is null || IsDestroyed || !_activeSelf) return false;
        var parent = Transform.Parent;
        return parent is null || parent.SceneObject.ActiveInHierarchy;
    }

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    internal void SetActiveSelfWhileBuilding(bool value) => _activeSelf = value;

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        InjectedFrom = null;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void SetSceneAsRoot(Scene scene)
    {
        MoveToScene(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <param name="inject">False for a component whose collaborators the caller sets itself (a test's hand-wired one).</param>
    internal Component AddComponent(Component component, bool inject = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.SceneObject = this;
        component.Info = ComponentTypeInfo.For(component.GetType());
        component.IsPutAway = IsPutAway;
        _components.Add(component);
        if (IsBuilding) return component; // injected and created with the rest of the build
        if (inject) Host.Injection.InjectAdded(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.RemoveReference(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Exists()) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.Exists()) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && c.Exists()) results.Add(t);
    }

    /// <summary>The first component of type T on this object or beneath it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsBuilding) return null;
        if (includeInactive || _activeSelf)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        else return null;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and beneath it, in hierarchy order (depth first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj._activeSelf) return;
        foreach (var c in obj._components)
            if (c is T t && c.Exists()) results.Add(t);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).SceneObject, results, includeInactive);
    }

    /// <summary>Destroys this object and everything beneath it; presence tests are false at once.</summary>
    public void Destroy() => Lifecycle.DestroyObject(this);

    /// <summary>Destroys the object after the given seconds of scaled game time.</summary>
    public void Destroy(float delaySeconds) => Host.DestroyLater(this, delaySeconds);

    /// <summary>
    /// Deactivates this object to be used again as a fresh copy: its reusable components (<see cref="IReusableComponent"/>)
    /// end what they play, return to a fresh copy's state and start again when it is next active. Until it is taken
    /// out (<see cref="TakeOut"/>) it and everything beneath it count as absent, as if destroyed.
    /// </summary>
    public void PutAway() => Lifecycle.PutAway(this, resetForReuse: true);

    /// <summary>
    /// Puts this object away as <see cref="PutAway()"/> does, absent until taken out, but leaves its components as they are:
    /// for an owner that undoes what it changed itself and keeps what its creation set up.
    /// </summary>
    public void PutAwayAsIs() => Lifecycle.PutAway(this, resetForReuse: false);

    /// <summary>
    /// Makes a put-away object present and active again as the last of its siblings (the last of its scene's roots for
    /// a root), where a fresh copy lands.
    /// </summary>
    public void TakeOut()
    {
        if (IsDestroyed) return;
        PutAwayHere = false;
        MarkPutAway(Transform.Parent?.SceneObject.IsPutAway ?? false);
        Transform.SetAsLastSibling();
        SetActive(true);
    }

    /// <summary>This object itself was put away, not only an object above it.</summary>
    internal bool PutAwayHere { get; set; }

    /// <summary>Sets the put-away flag of this object, its components and everything beneath it, below an ancestor
    /// whose flag is <paramref name="aboveIsPutAway"/>.</summary>
    internal void MarkPutAway(bool aboveIsPutAway)
    {
        var putAway = PutAwayHere || aboveIsPutAway;
        if (putAway == IsPutAway) return; // everything beneath already follows this object
        IsPutAway = putAway;
        for (var i = 0; i < _components.Count; i++) _components[i].IsPutAway = putAway;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++) transform.GetChild(i).SceneObject.MarkPutAway(putAway);
    }

    /// <summary>Puts the object away (<see cref="PutAway()"/>) after the given seconds of scaled game time, as
    /// <see cref="Destroy(float)"/> destroys it.</summary>
    public void PutAway(float delaySeconds) => Host.DestroyLater(this, delaySeconds, putAway: true);

    /// <summary>True when a put-away copy of this object starts again as a fresh one would: every component on it and
    /// beneath it is a transform or an <see cref="IReusableComponent"/>.</summary>
    public bool CanBeReused => Lifecycle.CanBeReused(this);

    public static SceneObject? FindWithTag(string tag) => EngineHost.Current.Scenes.FindWithTag(tag);

    public override string ToString() => $"{Name} (SceneObject)";
}
