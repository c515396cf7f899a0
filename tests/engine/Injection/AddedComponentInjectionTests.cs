/*
 * Checks which services a component gets when code adds it to an object, and that they are there
 * before its creation callback. Probe has one field the host can fill and one that needs the
 * scene's installer, so the pair tells which scope was used. LevelWithContext writes and loads a
 * scene with such an installer; the last test uses a plain host without one. A field that cannot
 * be filled stays null and is reported in the log.
 */
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Engine.Injection;

/// <summary>A component added by code is injected as one from content: from its object's scope, before it is created.</summary>
public class AddedComponentInjectionTests
{
    private sealed class Probe : Component
    {
        [Inject] public EngineLog? Log;
        [Inject] public TestService? Service;
        public bool InjectedWhenCreated;

        /// <summary>
        /// Looks at Log and not at Service, as the host binds the log even where no context binds
        /// the service.
        /// </summary>
        protected override void OnCreated() => InjectedWhenCreated = Log is not null;
    }

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it; the scene comes from its host.
    /// </summary>
    private static ContentFixture LevelWithContext(out Scene scene)
    {
        var f = new ContentFixture()
            .Write("Scenes/Level.scene.json", """{ "context": { "installers": ["TestInstaller"] }, "objects": [ { "name": "A" } ] }""")
            .Write("Things/Box.template.json", """{ "root": { "name": "Box" } }""");
        f.Open("Scenes/Level");
        scene = f.Host.Scenes.LoadImmediately(0);
        return f;
    }

    [Fact]
    public void Objects_of_a_scene_with_a_context_get_its_services_before_creation_whether_loaded_made_by_code_or_copied()
    {
        using var f = LevelWithContext(out var scene);
        var service = scene.Context!.Container.Resolve<TestService>();
        var loaded = scene.Roots.Single();
        var madeByCode = new SceneObject("Made", scene);
        var child = new SceneObject("Child", scene);
        child.Transform.SetParent(loaded.Transform);
        var copy = scene.Context.Container.Instantiate(f.Host.Content!.TryLoadTemplate("Things/Box")!);
        var inactive = new SceneObject("Inactive", scene);
        // Switched off before the probe is added, so creation waits until the object is activated,
        // while the fields are filled at once.
        inactive.SetActive(false);

        var probes = new[] { loaded, madeByCode, child, copy, inactive }.Select(o => o.AddComponent<Probe>()).ToList();
        Assert.All(probes, p => Assert.Same(service, p.Service));
        Assert.All(probes, p => Assert.Same(f.Host.Log, p.Log));
        // Leaves out the fifth probe, whose object is still inactive here; it is checked after
        // SetActive(true).
        Assert.All(probes[..4], p => Assert.True(p.InjectedWhenCreated));
        inactive.SetActive(true);
        Assert.True(probes[4].InjectedWhenCreated);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_copy_keeps_the_scope_it_was_made_from_and_an_object_moved_to_another_scene_takes_that_scene_s()
    {
        using var f = LevelWithContext(out var scene);
        var template = f.Host.Content!.TryLoadTemplate("Things/Box")!;
        var projectCopy = f.Host.Injection.Project.Instantiate(template);
        Assert.Same(scene, projectCopy.Scene); // landed in the active scene, injected from the project
        var moved = scene.Roots[0];
        // Takes the object out of the scene whose context binds TestService, so the probe added
        // afterwards no longer finds that service.
        f.Host.Scenes.MakePersistent(moved);

        var probes = new[] { projectCopy, moved }.Select(o => o.AddComponent<Probe>()).ToList();
        Assert.All(probes, p => Assert.Null(p.Service));
        Assert.All(probes, p => Assert.Same(f.Host.Log, p.Log));
        // Two probes with one unfilled field apiece give two messages.
        Assert.Equal(2, f.Log.Count("Cannot inject field 'Service' of 'Probe': nothing is bound as 'TestService'."));
    }

    [Fact]
    public void An_object_of_no_context_gets_the_host_s_services_and_a_located_error_for_the_rest()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("Plain");
        var probe = obj.AddComponent<Probe>();
        Assert.Same(f.Host.Log, probe.Log);
        Assert.True(probe.InjectedWhenCreated);
        Assert.Null(probe.Service);
        var error = Assert.Single(f.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Cannot inject field 'Service' of 'Probe': nothing is bound as 'TestService'.", error.Message);
        Assert.Same(probe, error.Context);
    }
}
