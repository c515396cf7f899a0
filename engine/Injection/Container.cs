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

    public void Dispose() => Scope.Dispose();
}
