/*
 * Builds one engine host with a scene, camera and dependency container, which window tests drive
 * in fixed frames of 1/60 s. The constructor sets up logging and content, then lets the installers
 * fill the container, and at the end resolves the bus and the window factory from it. Tests create
 * windows through Windows, advance time with Step or StepSeconds, and read Errors to see that
 * nothing went wrong. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.Tests.Core;
using Vantrel.UI.Windows;

namespace Vantrel.Tests.GameWindows;

/// <summary>
/// A headless level with the real window templates from content/: a scene context with the signal bus, the item
/// signals, the window factory and the signal installers of the gold, help and warning windows, a game state and a main camera.
/// <paramref name="bind"/> adds the level's own bindings.
/// </summary>
public sealed class WindowsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public WindowsFixture(Action<WindowsFixture, Bindings>? bind = null)
    {
        GameContentTypes.RegisterAll();
        Host = new EngineHost(1);
        // The sink goes in before the content root is set, so problems logged from here on show up
        // in Errors.
        Host.Log.AddSink(Log);
        Host.UseContent(ContentStore.FindDefaultRoot());
        Scene = Host.Scenes.CreateScene("Level");

        var camera = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, 10);
        Camera = camera.AddComponent<Camera>();

        var request = new SceneContextRequest(new FileScope("test level", new List<ContentError>())) { HasContext = true };
        request.Installers.Add(new CoreInstaller());
        // The installer gets the fixture while its constructor is still running: State and Log are
        // set by their initializers and Host, Scene and Camera above, but Container, Bus and
        // Windows are still null when bind runs.
        request.Installers.Add(new LevelInstaller(this, bind));
        Host.Injection.SetUpScene(Scene, request);
        Container = Scene.Context!.Container;
        Bus = Container.Resolve<SignalBus>();
        Windows = Container.Resolve<IUiBuilder>();
    }

    public EngineHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public GameState State { get; } = new();
    public Camera Camera { get; }
    public Container Container { get; }
    public SignalBus Bus { get; }
    public IUiBuilder Windows { get; }

    public static ItemTypeAsset Type(string name) => new() { Name = name };

    /// <summary>An item of the given types in the 3D scene.</summary>
    public SceneObject Item(params ItemTypeAsset[] types)
    {
        var item = new SceneObject("Item");
        item.AddComponent<ItemTypeProvider>().With("_itemTypeAssets", types.ToList());
        return item;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(Frame);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 s is 30 frames and 0.45 s is 27. A plain cast would lose a
    /// frame whenever the float quotient falls just below the whole number.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Warnings count as errors here, so a test that expects this to be empty fails on a warning
    /// too.
    /// </summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Host.Dispose();

    private sealed class LevelInstaller(WindowsFixture level, Action<WindowsFixture, Bindings>? bind) : IInstaller
    {
        public void InstallBindings(Bindings bindings)
        {
            bindings.DeclareSignal<ItemApprovedRightSignal>();
            bindings.DeclareSignal<ItemApprovedWrongSignal>();
            bindings.DeclareSignal<ItemProhibitedRightSignal>();
            bindings.DeclareSignal<ItemProhibitedWrongSignal>();
            bindings.DeclareSignal<Vantrel.Signals.GameFlow.LevelCompletedSignal>();
            bindings.DeclareSignal<Vantrel.Signals.GameFlow.InspectionStartedSignal>();
            bindings.DeclareSignal<Vantrel.Signals.GameFlow.InspectionEndingSignal>();
            bindings.BindInstance(level.State);
            bindings.BindSingle<StarsCalculator>();
            bindings.Install(new UiBuilderInstaller());
            bindings.Install<GoldCountOverlay.Installer>();
            bindings.Install<GoldRewardOverlay.Installer>();
            bindings.Install<ItemSelectedHelpOverlay.Installer>();
            bindings.Install<ItemApprovedWrongOverlay.Installer>();
            // Runs last, so the level's own bindings are added after the signals and the window
            // installers.
            bind?.Invoke(level, bindings);
        }
    }
}
