/*
 * Checks how a scene's container builds a type bound with BindSingle from its constructor
 * parameters: lists of a service, one required service, and a required service that is missing.
 * SetUp passes a test's binding lambda through an Installer into a scene context and returns the
 * resulting container. Nothing is asserted until a test resolves from it.
 */
using Vantrel.Engine;
using Xunit;
using DependencyResolutionException = Autofac.Core.DependencyResolutionException;

namespace Vantrel.Tests.Engine.Injection;

public sealed class SingleBindingTests
{
    public interface IWidget;

    public sealed record Widget(string Name) : IWidget;

    public sealed class Needed;

    public sealed class Consumer(IReadOnlyList<IWidget> widgets, Needed needed)
    {
        public IReadOnlyList<IWidget> Widgets { get; } = widgets;
        public Needed Needed { get; } = needed;
    }

    /// <summary>
    /// Asks for the same service as an array and as an enumerable, the two collection forms that
    /// Consumer leaves out.
    /// </summary>
    public sealed class ArrayConsumer(IWidget[] widgets, IEnumerable<IWidget> again)
    {
        public IWidget[] Widgets { get; } = widgets;
        public IEnumerable<IWidget> Again { get; } = again;
    }

    private sealed class Installer(Action<Bindings> install) : IInstaller
    {
        public void InstallBindings(Bindings bindings) => install(bindings);
    }

    /// <summary>
    /// The request must be marked as having a context and hold its installer before SetUpScene
    /// runs, because the scene's Context, read straight after, comes from that call.
    /// </summary>
    private static Container SetUp(Action<Bindings> install)
    {
        var host = new EngineHost();
        var scene = host.Scenes.CreateScene("Level");
        var request = new SceneContextRequest(new FileScope("test level", new List<ContentError>())) { HasContext = true };
        request.Installers.Add(new Installer(install));
        host.Injection.SetUpScene(scene, request);
        return scene.Context!.Container;
    }

    [Fact]
    public void ASingleGetsItsConstructorsServicesAndEveryComponentOfAListInTheOrderBound()
    {
        Widget a = new("a"), b = new("b"), c = new("c");
        var needed = new Needed();
        var container = SetUp(bindings =>
        {
            bindings.BindInstance<IWidget>(a);
            bindings.BindInstance<IWidget>(b);
            bindings.BindInstance(needed);
            // Bound after an unrelated service, so the expected order a, b, c must hold even when
            // the bindings of a list are not adjacent.
            bindings.BindInstance<IWidget>(c);
            bindings.BindSingle<Consumer>();
            bindings.BindSingle<ArrayConsumer>();
        });

        var consumer = container.Resolve<Consumer>();
        // Widget is a record and compares by name; the three names differ, so a wrong order would
        // fail.
        Assert.Equal([a, b, c], consumer.Widgets);
        Assert.Same(needed, consumer.Needed);
        Assert.Same(consumer, container.Resolve<Consumer>());
        var arrays = container.Resolve<ArrayConsumer>();
        Assert.Equal([a, b, c], arrays.Widgets);
        Assert.Equal([a, b, c], arrays.Again);
    }

    [Fact]
    public void AListOfAServiceNothingIsBoundAsIsEmpty()
    {
        var container = SetUp(bindings =>
        {
            // Needed stays bound, which leaves the absent widgets as the only difference: a list
            // may be empty, where a lone service may not be missing.
            bindings.BindInstance(new Needed());
            bindings.BindSingle<Consumer>();
        });
        Assert.Empty(container.Resolve<Consumer>().Widgets);
    }

    [Fact]
    public void AMissingServiceIsNamedWithTheSingleThatNeedsIt()
    {
        // Binding succeeds even though Needed is absent; the error comes only when Consumer is
        // resolved.
        var container = SetUp(bindings => bindings.BindSingle<Consumer>());
        var e = Assert.ThrowsAny<DependencyResolutionException>(() => container.Resolve<Consumer>());
        var messages = string.Join(" | ", Chain(e).Select(x => x.Message));
        Assert.Contains("Cannot create 'Consumer': its constructor needs a 'Needed', which is not bound.", messages);
    }

    /// <summary>
    /// Yields the exception itself and then each inner one, outermost first, and nothing for null.
    /// The message may sit at any depth, so the test searches them all joined together.
    /// </summary>
    private static IEnumerable<Exception> Chain(Exception? e)
    {
        for (; e is not null; e = e.InnerException) yield return e;
    }
}
