/*
 * Checks how the window builder creates, finds, reserves and reuses windows, and in which order
 * signals and events fire as they open and close. Level writes JSON templates for the small window
 * types declared first, sets up a scene and resolves the SignalBus and UiBuilder from its
 * container. The tests subscribe on the bus, call Create and Hide, and step the host when a fade
 * has to run out. The plain and reusable windows close within the Hide call, while the faded one
 * spends half a second closing.
 */
using Vantrel.Engine;
using Vantrel.Ostrel;
using Vantrel.Ostrel.UI.Faders.Impl;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Core.Windows;

/// <summary>
/// The name given here is what a template's component entry uses as its "type", so the two must
/// stay equal.
/// </summary>
[ContentType("TestWindow")]
public class TestWindow : WindowBase<TestWindow>;

/// <summary>Derives from <see cref="TestWindow"/>: found by the template lookup of TestWindow, but not by Get.</summary>
[ContentType("TestDerivedWindow")]
public sealed class TestDerivedWindow : TestWindow;

/// <summary>
/// Its template carries a fader of 0.5 seconds, so after Hide there is a span in which the window
/// is closing but still exists.
/// </summary>
[ContentType("TestFadedWindow")]
public sealed class TestFadedWindow : WindowBase<TestFadedWindow>;

/// <summary>A reusable window that counts its creation steps and the times it was put away.</summary>
[ContentType("TestReusableWindow")]
public sealed class TestReusableWindow : WindowBase<TestReusableWindow>
{
    public int Created { get; private set; }
    public int PutAway { get; private set; }

    /// <summary>
    /// A window that answers true is deactivated on closing and kept for the next Create; the
    /// others are destroyed.
    /// </summary>
    protected override bool Reusable => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        Created++;
    }

    protected override void OnPutAway() => PutAway++;
}

public class UiBuilderTests
{
    private const string Plain = """{ "root": { "name": "TestWindow", "components": [ { "type": "TestWindow" } ] } }""";
    /// <summary>
    /// The name stays TestWindow but the component is the derived one, so a request for TestWindow
    /// yields a TestDerivedWindow.
    /// </summary>
    private const string Derived = """{ "root": { "name": "TestWindow", "components": [ { "type": "TestDerivedWindow" } ] } }""";
    /// <summary>
    /// The root's id "w" lets the fader's _canvasGroup field refer back to the object that holds
    /// the CanvasGroup.
    /// </summary>
    private const string Faded = """
        { "root": { "id": "w", "name": "TestFadedWindow", "components": [ { "type": "CanvasGroup" },
            { "type": "CanvasGroupUiFaderInOut", "fields": { "_canvasGroup": { "ref": "w" }, "_duration": 0.5 } }, { "type": "TestFadedWindow" } ] } }
        """;

    private const string Reusable = """{ "root": { "name": "TestReusableWindow", "components": [ { "type": "TestReusableWindow" } ] } }""";

    /// <summary>A level scene whose context holds the signal bus, the window factory and the test windows' signals.</summary>
    private sealed class Level : IDisposable
    {
        private readonly ContentFixture _content = new();

        /// <summary>
        /// Passing Derived puts the derived component into TestWindow's template; the other two
        /// templates are fixed.
        /// </summary>
        public Level(string testWindow = Plain)
        {
            GameContentTypes.RegisterAll();
            _content.Write("UI/Windows/TestWindow.template.json", testWindow);
            _content.Write("UI/Windows/TestFadedWindow.template.json", Faded);
            _content.Write("UI/Windows/TestReusableWindow.template.json", Reusable);
            _content.Open();
            var scene = Scene = Host.Scenes.CreateScene("Level");
            var request = new SceneContextRequest(new FileScope("test level", new List<ContentError>())) { HasContext = true };
            request.Installers.Add(new CoreInstaller());
            request.Installers.Add(new WindowInstallers());
            // The container is built from the installers added above, so they must be in the
            // request before this call, and the Resolve calls can only follow it.
            Host.Injection.SetUpScene(scene, request);
            Bus = scene.Context!.Container.Resolve<SignalBus>();
            Windows = scene.Context.Container.Resolve<UiBuilder>();
        }

        public EngineHost Host => _content.Host;
        public Scene Scene { get; }
        public SignalBus Bus { get; }
        public UiBuilder Windows { get; }

        /// <summary>
        /// Removes the file only; a template the builder has already loaded stays usable.
        /// </summary>
        public void DeleteTemplate(string name) => File.Delete(Path.Combine(_content.Root, "UI/Windows", name + ".template.json"));

        public void WriteTemplate(string name, string json) => _content.Write($"UI/Windows/{name}.template.json", json);

        public void StepSeconds(float seconds)
        {
            // Time is stepped in whole frames: 0.6 seconds makes 36, past the 30 that a
            // half-second fade takes. Rounding before the cast keeps a product just under a whole
            // number from losing a frame.
            for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++) Host.Frame(1f / 60f);
        }

        public void Dispose() => _content.Dispose();

        private sealed class WindowInstallers : IInstaller
        {
            public void InstallBindings(Bindings bindings)
            {
                bindings.Install(new UiBuilderInstaller());
                bindings.Install<TestWindow.Installer>();
                bindings.Install<TestFadedWindow.Installer>();
                bindings.Install<TestReusableWindow.Installer>();
            }
        }
    }

    [Fact]
    public void Get_returns_the_oldest_open_window_and_skips_one_that_is_closing()
    {
        using var level = new Level();
        var first = level.Windows.Create<TestFadedWindow>();
        var second = level.Windows.Create<TestFadedWindow>();
        Assert.NotSame(first, second);
        Assert.Same(first, level.Windows.Get<TestFadedWindow>());
        first.Hide(); // the fade out is still running
        Assert.True(first.Exists());
        Assert.Same(second, level.Windows.Get<TestFadedWindow>());
        second.Hide();
        // Both windows are still fading and exist, yet neither is returned: Get goes by the list,
        // which a window leaves as soon as it starts to close.
        Assert.Null(level.Windows.Get<TestFadedWindow>());
    }

    [Fact]
    public void Get_matches_the_exact_runtime_type_not_a_derived_one()
    {
        using var level = new Level(Derived);
        var window = level.Windows.Create<TestWindow>();
        Assert.IsType<TestDerivedWindow>(window);
        // Code that creates a window whenever Get gives null would therefore build another one
        // each time with such a template.
        Assert.Null(level.Windows.Get<TestWindow>());
    }

    [Fact]
    public void GetOrCreateWindow_returns_an_open_window_without_showing_it_again_and_replaces_a_destroyed_one()
    {
        using var level = new Level();
        var opening = 0;
        level.Bus.Subscribe<TestFadedWindow.OpeningSignal>(_ => opening++);
        var open = Extensions.GetOrCreateWindow<TestFadedWindow>(level.Windows);
        Assert.Same(open, Extensions.GetOrCreateWindow<TestFadedWindow>(level.Windows));
        Assert.Equal(1, opening);

        open.SceneObject.Destroy(); // as when its scene unloads: no Hide, so it stays listed
        Assert.Same(open, level.Windows.Get<TestFadedWindow>());
        // Get has just handed back the destroyed window, so its result alone is not enough here:
        // the destroyed state has to be checked before a window is reused.
        var replacement = Extensions.GetOrCreateWindow<TestFadedWindow>(level.Windows);
        Assert.NotSame(open, replacement);
        Assert.Equal(2, opening);
    }

    [Fact]
    public void A_window_without_a_fader_gets_the_default_one_and_opens_and_closes_within_the_call()
    {
        using var level = new Level();
        var calls = new List<string>();
        level.Bus.Subscribe<TestWindow.OpenedSignal>(_ => calls.Add("opened"));
        level.Bus.Subscribe<TestWindow.ClosedSignal>(_ => calls.Add("closed"));
        var window = level.Windows.Create<TestWindow>();
        // No frame has been stepped, so the default fader must complete at once and not through a
        // routine that waits for one.
        Assert.Equal(new[] { "opened" }, calls);
        // The template names no fader, so this component was added while the window was being
        // created.
        Assert.NotNull(window.GetComponent<DefaultFaderInOut>());
        window.Hide();
        Assert.Equal(new[] { "opened", "closed" }, calls);
        Assert.False(window.Exists());
    }

    [Fact]
    public void Hiding_fires_the_closing_signal_then_unlists_the_window_then_closes_it_while_its_object_exists()
    {
        using var level = new Level();
        var calls = new List<string>();
        TestFadedWindow window = null!;
        // Asks the builder at the moment a handler runs, so the recorded text shows on which side
        // of the unlisting that handler falls.
        string Listed() => level.Windows.Get<TestFadedWindow>() is null ? "unlisted" : "listed";
        level.Bus.Subscribe<TestFadedWindow.ClosingSignal>(_ => calls.Add("closing signal, " + Listed()));
        level.Bus.Subscribe<TestFadedWindow.ClosedSignal>(_ => calls.Add("closed signal"));
        window = level.Windows.Create<TestFadedWindow>();
        // The window's own events can be attached only once Create has returned, unlike the bus
        // signals, which are subscribed beforehand.
        window.Closing += () => calls.Add("closing, " + Listed());
        window.Closed += () => calls.Add("closed, exists " + window.Exists());

        window.Hide();
        // Only the first half of closing has happened, as the fade needs frames. A signal handler
        // can still find the window through Get; a handler of the window's own Closing event no
        // longer can.
        Assert.Equal(new[] { "closing signal, listed", "closing, unlisted" }, calls);
        level.StepSeconds(0.6f);
        Assert.Equal(new[] { "closing signal, listed", "closing, unlisted", "closed signal", "closed, exists True" }, calls);
        Assert.False(window.Exists());
    }

    [Fact]
    public void Create_loads_each_template_once_even_a_missing_one()
    {
        using var level = new Level();
        level.Windows.Create<TestWindow>();
        level.DeleteTemplate("TestWindow");
        // The file is gone, so this window can come only from the template kept by the first
        // Create.
        Assert.NotNull(level.Windows.Create<TestWindow>());

        level.DeleteTemplate("TestFadedWindow");
        Assert.Throws<InvalidOperationException>(() => level.Windows.Create<TestFadedWindow>());
        level.WriteTemplate("TestFadedWindow", Faded);
        // The failed lookup is remembered as well: the file is back, but this builder does not
        // read it again.
        Assert.Throws<InvalidOperationException>(() => level.Windows.Create<TestFadedWindow>());
        // These are the two TestWindow copies; the failed creates have left nothing in the list.
        Assert.Equal(2, level.Windows.CurrentWindows.Count);
    }

    [Fact]
    public void Windows_built_ahead_wait_inactive_and_unlisted_and_the_next_creates_show_them()
    {
        using var level = new Level();
        var opening = 0;
        level.Bus.Subscribe<TestFadedWindow.OpeningSignal>(_ => opening++);
        level.Windows.Reserve<TestFadedWindow>(2);
        Assert.All(level.Scene.Roots, r => Assert.Null(r.GetComponent<TestFadedWindow>())); // absent to finds
        // Walks the raw component lists, because GetComponent leaves out windows that are waiting.
        var ahead = level.Scene.Roots.SelectMany(r => r.Components).OfType<TestFadedWindow>().ToList();
        Assert.Equal(2, ahead.Count);
        Assert.All(ahead, w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.All(ahead, w => Assert.False(w.Exists()));
        Assert.Null(level.Windows.Get<TestFadedWindow>());
        Assert.Equal(0, opening);
        var closing = 0;
        level.Bus.Subscribe<TestFadedWindow.ClosingSignal>(_ => closing++);
        ahead[0].Hide(); // not shown, so nothing to close
        // Longer than the fade, so a close started by mistake would have finished and destroyed
        // the window by now.
        level.StepSeconds(0.6f);
        Assert.False(ahead[0].IsDestroyed);
        Assert.Equal(0, closing);

        var first = level.Windows.Create<TestFadedWindow>();
        var second = level.Windows.Create<TestFadedWindow>();
        var third = level.Windows.Create<TestFadedWindow>(); // beyond those built ahead: a fresh copy
        // The reserved pair must be used up before anything new is built, but which of the two
        // comes first is left open.
        Assert.Contains(first, ahead);
        Assert.Contains(second, ahead);
        Assert.NotSame(first, second);
        Assert.DoesNotContain(third, ahead);
        Assert.All(new[] { first, second, third }, w => Assert.True(w.SceneObject.ActiveSelf));
        // Building ahead fired no opening signal, so the three come from the three creates.
        Assert.Equal(3, opening);
        Assert.Same(first, level.Windows.Get<TestFadedWindow>());

        first.Hide(); // not reusable: built ahead or not, closing destroys it
        level.StepSeconds(0.6f);
        Assert.False(first.Exists());
        Assert.NotSame(first, level.Windows.Create<TestFadedWindow>());
    }

    [Fact]
    public void A_reusable_window_is_put_away_when_it_has_closed_and_shown_again_by_the_next_create()
    {
        using var level = new Level();
        var calls = new List<string>();
        level.Bus.Subscribe<TestReusableWindow.OpenedSignal>(_ => calls.Add("opened"));
        level.Bus.Subscribe<TestReusableWindow.ClosedSignal>(_ => calls.Add("closed"));
        var window = level.Windows.Create<TestReusableWindow>();
        window.Closed += () => calls.Add("closed, active " + window.SceneObject.ActiveSelf);
        window.Hide();
        // Closed fires before the window is put away, which is why its handler still sees an
        // active object.
        Assert.Equal(new[] { "opened", "closed", "closed, active True" }, calls);
        Assert.False(window.Exists()); // put away: absent, as a destroyed window is
        Assert.False(window.IsDestroyed);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(1, window.PutAway);
        Assert.Null(level.Windows.Get<TestReusableWindow>());

        Assert.Same(window, level.Windows.Create<TestReusableWindow>());
        Assert.Same(window, level.Windows.Get<TestReusableWindow>());
        Assert.True(window.Exists());
        Assert.Equal(1, window.Created); // its creation step ran once, its handlers are not doubled
        window.Hide();
        window.Hide(); // a second call while closing does nothing
        // The first show's caller handler ended with its close, as it would with a destroyed window.
        Assert.Equal(new[] { "opened", "closed", "closed, active True", "opened", "closed" }, calls);
        // Two shows and two closes: the repeated Hide has not put the window away a third time.
        Assert.Equal(2, window.PutAway);

        window.SceneObject.Destroy(); // as when its scene unloads while it waits
        // The window waiting for reuse is now destroyed, so Create has to pass it over and build a
        // new one.
        var fresh = level.Windows.Create<TestReusableWindow>();
        Assert.NotSame(window, fresh);
        Assert.True(fresh.SceneObject.ActiveSelf);
    }
}
