using Autofac;

namespace Vantrel.Engine;

/// <summary>A dependency-injection container: resolves services and injects components.</summary>
public sealed class Container : IDisposable
{
    internal Container(ILifetimeScope scope, Scene? scene)
    {
        Scope = scope;
        Scene = scene;
    }

    internal ILifetimeScope Scope { get; }

    /// <summary>The scene where objects instantiated through this container land, or null for the project.</summary>
    public Scene? Scene { get; }

    public T Resolve<T>() where T : notnull => Scope.Resolve<T>();
    public object Resolve(Type type) => Scope.Resolve(type);
    public bool TryResolve<T>(out T value) where T : class => Scope.TryResolve(out value!);

    /// <summary>Copies a template (or any object) into this container's scene with injection and returns the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        EngineHost.Current.Injection.Instantiate(this, template, parent, template.ActiveSelf);

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, the copy's own active flag set to <paramref name="active"/>
    /// (a copy made ahead stays inactive until it is used).</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent, bool active) =>
        EngineHost.Current.Injection.Instantiate(this, template, parent, active);

    /// <summary>Fills the [Inject] fields and calls the [Inject] methods of an object.</summary>
    public void Inject(object target) => EngineHost.Current.Injection.Inject(this, target);

    public void Dispose() => Scope.Dispose();
}
