/*
 * Rebuilds each suitcase of two levels on a bare table and casts rays from the game's camera to
 * see whether its items can be seen. The suitcase and camera nodes are cut from the real scene
 * files as JSON and joined with a table and an owner into one scene. The test loads that scene,
 * opens the suitcase, lets the items settle, then probes them one by one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.Content.Props;

/// <summary>Every suitcase the levels fill shows each of its items, at least partly, to the game's camera.</summary>
public class SuitcaseLayoutTests
{
    public static TheoryData<string, int> Suitcases()
    {
        // A case is a level and an index, not the node itself, so a failure names the suitcase and
        // the test looks the node up again.
        var data = new TheoryData<string, int>();
        foreach (var level in new[] { "Scenes/Level0", "Scenes/Level1" })
            for (var i = 0; i < SuitcaseNodes(level).Count; i++) data.Add(level, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Suitcases))]
    public void Each_item_of_an_opened_suitcase_shows_to_the_camera(string level, int index)
    {
        // A JSON node can have only one parent, so it must be cloned before it joins another
        // scene.
        var suitcase = SuitcaseNodes(level)[index]!.DeepClone().AsObject();
        suitcase["name"] = "Case";
        // The table's top is at 0.85 + 0.05 = 0.9, where the case is put.
        suitcase["position"] = new JsonArray(0, 0.9, 0);
        suitcase["rotation"] = new JsonArray(0, 0, 0);
        // Replaces the level's components, so that the person reference points to the owner in
        // this scene. The children, which hold the items, stay as the level has them.
        suitcase["components"] = JsonNode.Parse("""[ { "type": "Suitcase", "fields": { "_person": { "ref": "owner" } } } ]""");
        var camera = Find(Objects("Scenes/Shared"), "Main Camera")!.DeepClone();
        var scene = new JsonObject
        {
            ["objects"] = new JsonArray(
                JsonNode.Parse("""{ "name": "Table", "components": [ { "type": "BoxCollider", "fields": { "Size": [3.3, 0.1, 1.3], "Center": [0, 0.85, 0] } } ] }"""),
                JsonNode.Parse("""{ "id": "owner", "name": "Owner", "template": "Characters/Passenger", "position": [0.1, 0, -1.05] }"""),
                camera, suitcase),
        };
        using var f = new GameContentFixture(("Scenes/Case.scene.json", scene.ToJsonString()));
        f.Host.Scenes.LoadImmediately(0);
        var owner = f.Roots.Single(r => r.Name == "Case").GetComponent<Suitcase>()!;
        owner.Open(true);
        f.Step(150); // shown after 1 s, then settled

        var cam = Camera.Main!;
        foreach (var provider in owner.Items)
        {
            var item = provider.SceneObject;
            var box = item.GetComponent<BoxCollider>()!;
            var seen = 0;
            for (var u = -1; u <= 1; u++)
                for (var v = -1; v <= 1; v++)
                {
                    // Nine points on the top face of the item's box, at -0.3, 0 and 0.3 of its
                    // width and depth from the centre. For a box 0.2 wide that is 6 cm to either
                    // side.
                    var local = box.Center + new Vector3(u * 0.3f, 0.5f, v * 0.3f) * box.Size;
                    var screen = cam.WorldToScreenPoint(item.Transform.TransformPoint(local));
                    // Each point goes to the screen and back as a ray, and counts if the ray hits
                    // this item and not something in front. One of nine is enough, so partly
                    // covered items pass.
                    if (f.Host.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 20f, LayerMask.Everything, out var hit) &&
                        hit.Collider.SceneObject == item)
                        seen++;
                }
            Assert.True(seen > 0, $"{level} suitcase {index}: {item.Name} lies hidden under the others");
        }
    }

    private static JsonArray SuitcaseNodes(string level) => Find(Objects(level), "Suitcases")!["children"]!.AsArray();

    /// <summary>
    /// Reads the real content folder, because the fixture's copy leaves out the game's own scenes.
    /// </summary>
    private static JsonArray Objects(string scene) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentStore.FindDefaultRoot(), scene + ContentStore.SceneExtension)))!["objects"]!.AsArray();

    /// <summary>
    /// Searches depth first in file order and returns the first match, so a repeated name gives the
    /// earlier object. Null means that no object has the name.
    /// </summary>
    private static JsonNode? Find(JsonArray objects, string name)
    {
        foreach (var o in objects)
        {
            if ((string?)o!["name"] == name) return o;
            if (o["children"] is JsonArray children && Find(children, name) is { } found) return found;
        }
        return null;
    }
}
