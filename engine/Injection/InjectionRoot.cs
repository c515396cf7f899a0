using Autofac;

namespace Vantrel.Engine;

/// <summary>
/// The project context (persistent, holding the host's services) and the per-scene contexts built from
/// scene files: each scene with a context gets a child scope of the project scope.
/// </summary>
public sealed class InjectionRoot : IDisposable
{
    private readonly EngineHost _host;
    private readonly List<Action<ContainerBuilder>> _projectRegistrations = new();
    private IContainer? _root;

    internal InjectionRoot(EngineHost host) => _host = host;

    /// <summary>Adds project-wide bindings; allowed until the project container is first used.</summary>
    public void AddProjectBindings(Action<ContainerBuilder> registration)
    {
        if (_root is not null) throw new InvalidOperationException("The project container is already built.");
        _projectRegistrations.Add(registration);
    }

    internal ILifetimeScope ProjectScope => _root ??= BuildRoot();

    /// <summary>
    /// Makes a new wrapper on each read, all over the one root scope, so disposing any of them
    /// disposes the project container itself. Its null scene sends copies made without a parent to
    /// the active scene.
    /// </summary>
    public Container Project => new(ProjectScope, null);

    private IContainer BuildRoot()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_host.Log).ExternallyOwned();
        builder.RegisterInstance(_host.Time).ExternallyOwned();
        builder.RegisterInstance(_host.Random).ExternallyOwned();
        builder.RegisterInstance(_host.Scenes).ExternallyOwned();
        builder.RegisterInstance(_host.Fingers).ExternallyOwned();
        builder.RegisterInstance(_host.Physics).ExternallyOwned();
        builder.RegisterInstance(_host.Keys).ExternallyOwned();
        builder.RegisterInstance(_host.Cameras).ExternallyOwned();
        builder.RegisterInstance(_host.ScreenCover).ExternallyOwned();
        builder.RegisterInstance(_host.Screen).ExternallyOwned();
        builder.RegisterInstance(_host.Settings).ExternallyOwned();
        builder.RegisterInstance(_host.Ticks).ExternallyOwned();
        if (_host.Content is { } content) builder.RegisterInstance(content).ExternallyOwned();
        foreach (var r in _projectRegistrations) r(builder);
        return builder.Build();
    }

    /// <summary>Sets up a scene's context (if its file has one) and injects every component of the scene.</summary>
    internal void SetUpScene(Scene scene, SceneContextRequest request)
    {
        ILifetimeScope scope = ProjectScope;
        if (request.HasContext)
        {
            var bindings = new Bindings(_host, ProjectScope);
            // Order matters: an installer given as a Type can only take constructor arguments
            // bound as instances by earlier installers or resolvable from the project scope.
            foreach (var installer in request.Installers)
            {
                try
                {
                    if (installer is Type type) bindings.Install(type);
                    else bindings.Install((IInstaller)installer);
                }
                catch (Exception e)
                {
                    throw new ContentException(new ContentError(request.File.File, "context", "installers",
                        $"installer '{(installer as Type)?.Name ?? installer.GetType().Name}' failed: {e.Message}"));
                }
            }
            foreach (var c in request.File.Bound) bindings.BindComponent(c);
            // Captured as a variable because the wrapper needs the finished scope: the factory
            // below reads it at resolve time, so Container can be resolved only once it is
            // assigned.
            Container? container = null;
            var child = ProjectScope.BeginLifetimeScope(builder =>
            {
                builder.Register(_ => container!).As<Container>().ExternallyOwned();
                foreach (var r in bindings.Registrations) r(builder);
            });
            container = new Container(child, scene);
            var context = new SceneContext(scene, container);
            scene.Context = context;
            // Signal routes subscribe before injection, so a signal raised by an [Inject] method
            // already reaches them.
            foreach (var after in bindings.AfterBuild) after(container, context);
            scope = child;
        }
        foreach (var root in scene.Roots) Injector.InjectTree(root, scope, _host.Log);
    }

    /// <summary>Copies a template into the container's scene, injects the copy and runs its creation.</summary>
    internal SceneObject Instantiate(Container container, SceneObject template, Transform? parent, bool active)
    {
        var scene = parent?.SceneObject.Scene ?? container.Scene ?? _host.Scenes.ActiveScene;
        var copy = ObjectCloner.Clone(template, parent, scene, building: true);
        copy.SetActiveSelfWhileBuilding(active);
        // Injected before ActivateBuild, so that the copy's creation code finds its fields filled.
        Injector.InjectTree(copy, container.Scope, _host.Log);
        Lifecycle.ActivateBuild(copy);
        return copy;
    }

    /// <summary>
    /// Injects a component added at run time, before its creation step, from the scope its object's tree was injected
    /// from (the nearest such object above it), else its scene's context, else the project scope: an object of a scene
    /// without a context, of the persistent scene, or outside every scene gets the host's own services.
    /// </summary>
    internal void InjectAdded(Component component)
    {
        if (!Injector.Wants(component.GetType())) return;
        Injector.Inject(component, ScopeOf(component.SceneObject), _host.Log);
    }

    private ILifetimeScope ScopeOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Transform.Parent?.SceneObject)
            if (o.InjectedFrom is { } scope) return scope;
        return obj.Scene?.Context?.Container.Scope ?? ProjectScope;
    }

    internal void Inject(Container container, object target) => Injector.Inject(target, container.Scope, _host.Log);

    public void Dispose() => _root?.Dispose();
}
