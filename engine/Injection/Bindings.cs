using System.Reflection;
using Autofac;
using Autofac.Builder;
using Autofac.Core;

namespace Vantrel.Engine;

/// <summary>
/// The bindings of one context being set up: instances, single services, signal declarations and signal
/// routes. Installers add to it in order; the context is built once they have all run.
/// </summary>
public sealed class Bindings
{
    private readonly List<Action<ContainerBuilder>> _registrations = new();
    private readonly List<Action<Container, SceneContext>> _afterBuild = new();
    private readonly Dictionary<Type, object> _instances = new();
    private readonly ILifetimeScope _parent;

    internal Bindings(EngineHost host, ILifetimeScope parent)
    {
        Host = host;
        _parent = parent;
    }

    internal EngineHost Host { get; }

    /// <summary>The host's log, for the services an installer makes itself.</summary>
    public EngineLog Log => Host.Log;

    internal IReadOnlyList<Action<ContainerBuilder>> Registrations => _registrations;
    internal IReadOnlyList<Action<Container, SceneContext>> AfterBuild => _afterBuild;

    /// <summary>Binds an existing object as its own type; every request gets it. The context does not dispose it.</summary>
    public void BindInstance<T>(T instance) where T : class
    {
        _instances[typeof(T)] = instance;
        _registrations.Add(b => b.RegisterInstance(instance).As<T>().ExternallyOwned());
    }

    /// <summary>Binds an object that the context owns: disposed when the context ends.</summary>
    public void BindOwnedInstance<T>(T instance) where T : class, IDisposable
    {
        _instances[typeof(T)] = instance;
        _registrations.Add(b => b.RegisterInstance(instance).As<T>());
    }

    /// <summary>Binds a component from the scene as its own type and each of its interfaces.</summary>
    public void BindComponent(Component component)
    {
        var type = component.GetType();
        _registrations.Add(b =>
        {
            var registration = b.RegisterInstance(component).As(type).ExternallyOwned();
            foreach (var i in type.GetInterfaces())
                if (i != typeof(IDisposable) && i != typeof(IInstaller) && i != typeof(ITriggerListener)) registration.As(i);
        });
    }

    /// <summary>Binds one shared instance of T, created on first request (or eagerly), disposed with the context.</summary>
    public SingleBinding<T> BindSingle<T>() where T : class
    {
        var binding = new SingleBinding<T>();
        _registrations.Add(b => binding.Apply(b));
        return binding;
    }

    /// <summary>Declares a signal type on the context's signal bus.</summary>
    public void DeclareSignal<T>() => FindSignalBus().DeclareSignal<T>();

    /// <summary>Routes a signal to a handler for as long as the context lives; the handler gets the context's container.</summary>
    public void RouteSignal<T>(Action<T, Container> handler) =>
        Route<T>(container => signal => handler(signal, container));

    /// <summary>
    /// Routes a signal to a handler for as long as the context lives; the handler gets a service of the context,
    /// resolved once when the route is made, so that a signal resolves (and allocates) nothing.
    /// </summary>
    public void RouteSignal<T, TService>(Action<T, TService> handler) where TService : notnull =>
        Route<T>(container =>
        {
            var service = container.Resolve<TService>();
            return signal => handler(signal, service);
        });

    /// <summary>Once the context is built, subscribes the handler made for its container; a throwing handler is logged.</summary>
    private void Route<T>(Func<Container, Action<T>> makeHandler)
    {
        var bus = FindSignalBus();
        _afterBuild.Add((container, context) =>
        {
            var log = Host.Log;
            var handler = makeHandler(container);
            context.Own(bus.SubscribeScoped<T>(signal =>
            {
                try
                {
                    handler(signal);
                }
                catch (Exception e)
                {
                    log.Exception(e);
                }
            }));
        });
    }

    /// <summary>Runs another installer into these bindings.</summary>
    public void Install(IInstaller installer) => installer.InstallBindings(this);

    /// <summary>Creates an installer whose constructor takes services bound so far (such as the signal bus), then runs it.</summary>
    public void Install<TInstaller>() where TInstaller : IInstaller => Install(typeof(TInstaller));

    internal void Install(Type installerType)
    {
        var constructor = SingleConstructor.Widest(installerType)
            ?? throw new InvalidOperationException($"Installer '{installerType.Name}' has no public constructor.");
        var args = constructor.GetParameters().Select(p => Find(p.ParameterType)
            ?? throw new InvalidOperationException(
                $"Installer '{installerType.Name}' needs a '{p.ParameterType.Name}', which is not bound before it.")).ToArray();
        Install((IInstaller)constructor.Invoke(args));
    }

    private object? Find(Type type)
    {
        if (_instances.TryGetValue(type, out var instance)) return instance;
        return _parent.TryResolve(type, out var resolved) ? resolved : null;
    }

    private SignalBus FindSignalBus() =>
        Find(typeof(SignalBus)) as SignalBus ??
        throw new InvalidOperationException("No signal bus is installed in this context or a parent: install the core installer first.");
}

/// <summary>How a single service is exposed and when it is created.</summary>
public sealed class SingleBinding<T> where T : class
{
    private bool _self = true;
    private bool _interfaces;
    private bool _eager;

    /// <summary>Also bind it as each of its interfaces.</summary>
    public SingleBinding<T> AsSelfAndInterfaces()
    {
        _self = true;
        _interfaces = true;
        return this;
    }

    /// <summary>Create it when the context finishes its set-up, not on first request.</summary>
    public SingleBinding<T> Eager()
    {
        _eager = true;
        return this;
    }

    internal void Apply(ContainerBuilder builder)
    {
        // A delegate, not Autofac's reflection activator: that one compiles an expression per constructor, and a
        // level's first load waited for the expression compiler and the JIT of its result.
        IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> registration =
            builder.Register(SingleConstructor<T>.Create).SingleInstance();
        if (_self) registration = registration.As<T>();
        if (_interfaces)
            foreach (var i in typeof(T).GetInterfaces())
                if (i != typeof(IDisposable)) registration = registration.As(i);
        if (_eager) registration.AutoActivate();
    }
}

internal static class SingleConstructor
{
    /// <summary>The public constructor with the most parameters, the one an installer or a single is made with.</summary>
    public static ConstructorInfo? Widest(Type type) =>
        type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
}

/// <summary>Creates a T through its public constructor with the most parameters, each resolved from the context.</summary>
internal static class SingleConstructor<T> where T : class
{
    private static readonly ConstructorInfo? Constructor = SingleConstructor.Widest(typeof(T));

    private static readonly Type[] ParameterTypes = Constructor?.GetParameters().Select(p => p.ParameterType).ToArray() ?? [];

    public static T Create(IComponentContext context)
    {
        if (Constructor is null) throw new DependencyResolutionException($"'{typeof(T).Name}' has no public constructor to create it with.");
        var args = new object[ParameterTypes.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (!ServiceResolution.TryResolve(context, ParameterTypes[i], out var arg))
                throw new DependencyResolutionException(
                    $"Cannot create '{typeof(T).Name}': its constructor needs a '{ParameterTypes[i].Name}', which is not bound.");
            args[i] = arg;
        }
        return (T)Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
