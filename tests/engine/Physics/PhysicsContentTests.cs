/*
 * Feeds scene and build files, written through a ContentFixture, to the host and checks the
 * bodies, trigger events and settings that come of them. The first test goes through UseContent,
 * loads the scene and plays it; the second reads the build list and applies it in two separate
 * calls. The third gives malformed settings and expects an error that says where they are. The
 * first test's expected numbers rest on the sizes in Scene, so the two must change together.
 */
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public class PhysicsContentTests
{
    /// <summary>
    /// The table's top is at 0.9 + 0.2 / 2 = 1.0 and the knife is 0.05 thick, so it comes to rest
    /// at 1.025. The zone spans heights 1.05 to 1.55, which holds the knife at its start and stays
    /// clear of the table.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "name": "Table", "position": [0, 0.9, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 0.2, 1] } } ] },
        { "name": "Knife", "layer": 8, "position": [0.5, 1.5, 0], "components": [
            { "type": "BoxCollider", "fields": { "Size": [0.3, 0.05, 0.1] } },
            { "type": "RigidBody", "fields": { "Mass": 0.4, "Friction": 0.6 } } ] },
        { "name": "Approve zone", "position": [0.5, 1.3, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [0.6, 0.5, 0.6] } } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_file_builds_bodies_colliders_and_the_project_settings()
    {
        using var f = new ContentFixture().Write("Scenes/Main.scene.json", Scene);
        f.Write("build.json", """{ "scenes": ["Scenes/Main"], "physics": { "queriesHitTriggers": false, "gravity": [0, -5, 0] } }""");
        f.Host.UseContent(f.Root);
        var scene = f.Host.Scenes.LoadImmediately(0);
        var knife = scene.Roots.Single(o => o.Name == "Knife");
        var zone = scene.Roots.Single(o => o.Name == "Approve zone").GetComponent<Collider>()!;
        var entered = new List<string>();
        // Subscribed before the first frame, because the knife starts inside the zone.
        zone.TriggerEntered().Subscribe(c => entered.Add(c.SceneObject.Name));
        for (var i = 0; i < 90; i++) f.Host.Frame(1f / 60f);

        Assert.False(f.Host.Physics.QueriesHitTriggers);
        Assert.Equal(new Vector3(0f, -5f, 0f), f.Host.Physics.Gravity);
        Assert.Equal(1.025f, knife.Transform.Position.Y, 0.01f);
        Assert.Equal(new[] { "Knife" }, entered);
        Assert.True(f.Host.Physics.Raycast(new Ray(new Vector3(0.5f, 3f, 0f), -Vector3.UnitY), 10f, LayerMask.FromLayers(8), out var hit));
        Assert.Same(knife.GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Fact]
    public void Loading_the_build_list_returns_its_physics_settings_and_leaves_the_host_to_apply_them()
    {
        using var f = new ContentFixture().Write("Scenes/Main.scene.json", Scene);
        f.Write("build.json", """{ "scenes": ["Scenes/Main"], "physics": { "gravity": [0, -5, 0] } }""");
        var buildList = new ContentStore(f.Host, f.Root).LoadBuildList();

        // The setting the file leaves out must come back as the constructor's default.
        Assert.Equal(new PhysicsSettings(Gravity: new Vector3(0f, -5f, 0f)), buildList.Physics);
        Assert.Equal(PhysicsWorld.DefaultGravity, f.Host.Physics.Gravity);
        f.Host.UseBuildList(buildList);
        Assert.Equal(new Vector3(0f, -5f, 0f), f.Host.Physics.Gravity);
        Assert.True(f.Host.Physics.QueriesHitTriggers); // left out: left as it is
    }

    /// <summary>
    /// The cases are a wrong type, too few numbers, an unknown name and a value that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{ "queriesHitTriggers": 1 }""", "physics.queriesHitTriggers': expected true or false")]
    [InlineData("""{ "gravity": [0, -9.81] }""", "physics.gravity'")]
    [InlineData("""{ "substeps": 4 }""", "physics.substeps': unknown setting")]
    [InlineData("""[]""", "physics': expected an object")]
    public void Bad_physics_settings_name_the_file_and_the_setting(string settings, string expected)
    {
        using var f = new ContentFixture();
        f.Write("build.json", "{ \"scenes\": [], \"physics\": " + settings + " }");
        var e = Assert.Throws<ContentException>(() => f.Host.UseContent(f.Root));
        Assert.Contains("build.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
