/*
 * Compares the frame time of two engine hosts that Level builds alike except for the overlay.
 * Setup creates both before any measurement, and each benchmark then steps only its own host by
 * 1/60 s. The frame without the overlay is the baseline, so the difference between the two is the
 * overlay's cost. Both hosts live until Cleanup disposes them.
 */
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.UI.Windows;

namespace Vantrel.Bench;

/// <summary>
/// One frame while an item of a prohibited type is held at the right edge of the screen: a level with the
/// in-game overlay (five prohibited-type icons, each testing the held item every frame) against the same level
/// without it.
/// </summary>
[MemoryDiagnoser]
public class IngameOverlayBenchmarks
{
    private EngineHost _withOverlay = null!;
    private EngineHost _withoutOverlay = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withOverlay = Level(withOverlay: true);
        _withoutOverlay = Level(withOverlay: false);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutOverlay() => _withoutOverlay.Frame(1f / 60f);

    [Benchmark]
    public void FrameWithOverlay() => _withOverlay.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _withOverlay.Dispose();
        _withoutOverlay.Dispose();
    }

    /// <summary>
    /// Builds a host in a fixed order: content, flow and selector, then the scene's context, the
    /// optional overlay, and last the held item.
    /// </summary>
    private static EngineHost Level(bool withOverlay)
    {
        GameContentTypes.RegisterAll();
        var host = new EngineHost(1);
        host.UseContent(ContentStore.FindDefaultRoot());
        var scene = host.Scenes.CreateScene("Level");
        var types = new[] { "Knife", "Gun", "Lighter", "Scissors", "Dangerous" }
            .Select(name => host.Content!.LoadAsset<ItemTypeAsset>("ItemTypes/" + name)).ToList();

        var flowObject = new SceneObject("Flow");
        // Deactivated before the handler is added and not activated again here, so the handler
        // only serves as the holder of the prohibited types.
        flowObject.SetActive(false);
        host.Scenes.MakePersistent(flowObject);
        var flow = flowObject.AddComponent<SortItemsGameHandler>();
        // The field is private, hence reflection by name: renaming it in the handler still
        // compiles but fails here at run time.
        SetDesignerField(flow, "_prohibitedItemTypes", types);
        var selector = new SceneObject("Selector").AddComponent<Selector>();
        var state = new GameState();

        var request = new SceneContextRequest(new FileScope("bench level", new List<ContentError>())) { HasContext = true };
        request.Installers.Add(new CoreInstaller());
        request.Installers.Add(new LevelInstaller(state, flow, selector));
        host.Injection.SetUpScene(scene, request);
        // The builder is resolved from the scene's container, so this has to follow SetUpScene,
        // which receives the installers.
        if (withOverlay) scene.Context!.Container.Resolve<IUiBuilder>().Create<IngameOverlay>();

        var item = new SceneObject("Item");
        var provider = item.AddComponent<ItemTypeProvider>();
        // Types 0 and 4 are Knife and Dangerous, both in the prohibited list, so the held item
        // matches two of its five entries.
        SetDesignerField(provider, "_itemTypeAssets", new List<ItemTypeAsset> { types[0], types[4] });
        selector.CurrentSelected.Value = item;
        // The finger is not released afterwards, so it is still down in the measured frames.
        host.Fingers.Press(0, new Vector2(1200, 300));
        for (var i = 0; i < 120; i++) host.Frame(1f / 60f);
        return host;
    }

    /// <summary>Sets a designer field by name, as a content file would.</summary>
    private static void SetDesignerField(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Binds the very objects that Level created, so what the container hands out is the selector
    /// and flow that Level has set up.
    /// </summary>
    private sealed class LevelInstaller(GameState state, SortItemsGameHandler flow, Selector selector) : IInstaller
    {
        public void InstallBindings(Bindings bindings)
        {
            bindings.DeclareSignal<Vantrel.Signals.ItemApprovedWrongSignal>();
            bindings.BindInstance(state);
            bindings.BindComponent(flow);
            bindings.BindComponent(selector);
            bindings.BindSingle<StarsCalculator>();
            bindings.Install(new UiBuilderInstaller());
            bindings.Install<IngameOverlay.Installer>();
        }
    }
}
