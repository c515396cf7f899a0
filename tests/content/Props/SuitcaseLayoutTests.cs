using System.Numerics;
using System.Text.Json.Nodes;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.Content.Props;

/// <summary>
/// Every suitcase the levels fill shows each of its items, at least partly, to the game's camera, and closed over
/// them, holds them all.
/// </summary>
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
        using var f = Load(level, index, out var owner);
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
                    var local = box.Center + new Vector3(u * 0.3f, 0.5f, v * 0.3f) * box.Size;
                    var screen = cam.WorldToScreenPoint(item.Transform.TransformPoint(local));
                    if (f.Host.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 20f, LayerMask.Everything, out var hit) &&
                        hit.Collider.SceneObject == item)
                        seen++;
                }
            Assert.True(seen > 0, $"{level} suitcase {index}: {item.Name} lies hidden under the others");
        }
    }

    /// <summary>
    /// Closed over them, the shell and the lid leave room for every item: where it is packed (and packed back after
    /// the inspection), and where it comes to rest once the opened suitcase has shown it (where the close shuts it in).
    /// </summary>
    [Theory]
    [MemberData(nameof(Suitcases))]
    public void The_closed_suitcase_holds_each_item_where_it_is_packed_and_where_it_rests(string level, int index)
    {
        using var f = Load(level, index, out var owner);
        var room = Interior(owner); // a suitcase is made closed
        Assert.True(room.Max.Y - room.Min.Y > 0.1f && room.Max.X - room.Min.X > 0.4f && room.Max.Z - room.Min.Z > 0.3f, $"room {room}");
        var outside = new List<string>();
        foreach (var provider in owner.Items)
        {
            Assert.True(owner.TryGetPackedPlace(provider.SceneObject, out var position, out var rotation));
            provider.Transform.LocalPosition = position;
            provider.Transform.LocalRotation = rotation;
        }
        AddOutside(owner, room, "packed", outside);
        owner.Open(true);
        f.Step(150); // shown after 1 s, then settled
        owner.Close(true);
        AddOutside(owner, Resting(owner, room), "at rest", outside);
        Assert.True(outside.Count == 0, $"{level} suitcase {index}: out of the closed suitcase's room {room.Min}..{room.Max}:\n" + string.Join("\n", outside));
    }

    /// <summary>Adds a line for each mesh and collider of the suitcase's items that reaches out of the room.</summary>
    private static void AddOutside(Suitcase suitcase, (Vector3 Min, Vector3 Max) room, string where, List<string> outside)
    {
        foreach (var provider in suitcase.Items)
        {
            var item = provider.SceneObject;
            var renderers = new List<MeshRenderer>();
            item.GetComponentsInChildren(renderers, includeInactive: true);
            var boxes = renderers.Select(r => (Part: r.SceneObject.Name, Corners: MeshBounds.Corners(r, suitcase.Transform)))
                .Append(("collider", MeshBounds.Corners(item.GetComponent<BoxCollider>()!, suitcase.Transform)));
            foreach (var (part, corners) in boxes)
            {
                var lo = corners.Aggregate(Vector3.Min);
                var hi = corners.Aggregate(Vector3.Max);
                if (Least(Vector3.Min(lo - room.Min, room.Max - hi)) < -Slack)
                    outside.Add($"{where}: {item.Name} ({part}) spans {lo}..{hi}");
            }
        }
    }

    /// <summary>How far (in the suitcase's units) a packed item may touch into the shell or the lid.</summary>
    private const float Slack = 0.0005f;

    /// <summary>
    /// The free box inside the closed suitcase, in its own space, as drawn: from the floor's lining under the container
    /// up to the lid above it, and across to the nearest inner face of the shell and lid meshes (rims and trims included).
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Interior(Suitcase suitcase)
    {
        var container = suitcase.Transform.Find("Container")!;
        var renderers = new List<MeshRenderer>();
        suitcase.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        return FreeBox(renderers.Where(r => !IsUnder(r.Transform, container)).Select(r => MeshBounds.Corners(r, suitcase.Transform)),
            container.LocalPosition);
    }

    /// <summary>
    /// The room as a body at rest may fill it: inside the shell's colliders (the lining and the rim trims are drawn a
    /// little into it), as deep as the physics engine lets a resting body sink into them, and under the drawn lid.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Resting(Suitcase suitcase, (Vector3 Min, Vector3 Max) room)
    {
        var colliders = new List<BoxCollider>();
        suitcase.SceneObject.GetComponents(colliders);
        var (min, max) = FreeBox(colliders.Select(c => MeshBounds.Corners(c, suitcase.Transform)), suitcase.Transform.Find("Container")!.LocalPosition);
        var sink = new Vector3(GameContentFixture.RestingPenetration / suitcase.Transform.LossyScale.Y);
        return (min - sink, new Vector3(max.X + sink.X, room.Max.Y, max.Z + sink.Z));
    }

    /// <summary>
    /// The box around the point <paramref name="o"/> (on the floor) that the given boxes leave free: the floor is the
    /// top of the highest box under it, the ceiling the bottom of the lowest above it (none: unbounded), and each side
    /// the nearest face of the boxes that stand across the point's line between floor and ceiling.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) FreeBox(IEnumerable<Vector3[]> boxes, Vector3 o)
    {
        var parts = boxes.Select(c => (Min: c.Aggregate(Vector3.Min), Max: c.Aggregate(Vector3.Max))).ToList();
        bool Over((Vector3 Min, Vector3 Max) b) => b.Min.X < o.X && b.Max.X > o.X && b.Min.Z < o.Z && b.Max.Z > o.Z;
        var floor = parts.Where(b => Over(b) && b.Max.Y <= o.Y + Slack).Max(b => b.Max.Y);
        var ceiling = parts.Where(b => Over(b) && b.Min.Y > o.Y).Select(b => b.Min.Y).DefaultIfEmpty(float.PositiveInfinity).Min();
        var beside = parts.Where(b => b.Min.Y < ceiling && b.Max.Y > floor).ToList();
        // The inner face nearest the point on one side along an axis (0 is X, 2 is Z), of the parts across its line.
        float Wall(int axis, int across, bool positive) => positive
            ? beside.Where(b => b.Min[across] < o[across] && b.Max[across] > o[across] && b.Min[axis] > o[axis]).Min(b => b.Min[axis])
            : beside.Where(b => b.Min[across] < o[across] && b.Max[across] > o[across] && b.Max[axis] < o[axis]).Max(b => b.Max[axis]);
        return (new Vector3(Wall(0, 2, false), floor, Wall(2, 0, false)), new Vector3(Wall(0, 2, true), ceiling, Wall(2, 0, true)));
    }

    private static float Least(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Loads one suitcase of a level, as the level fills it, on a table before the game's camera.</summary>
    private static GameContentFixture Load(string level, int index, out Suitcase suitcase)
    {
        var node = SuitcaseNodes(level)[index]!.DeepClone().AsObject();
        node["name"] = "Case";
        node["position"] = new JsonArray(0, 0.9, 0);
        node["rotation"] = new JsonArray(0, 0, 0);
        node["components"] = JsonNode.Parse("""[ { "type": "Suitcase", "fields": { "_person": { "ref": "owner" } } } ]""");
        var camera = Find(Objects("Scenes/Shared"), "Main Camera")!.DeepClone();
        var scene = new JsonObject
        {
            ["objects"] = new JsonArray(
                JsonNode.Parse("""{ "name": "Table", "components": [ { "type": "BoxCollider", "fields": { "Size": [3.3, 0.1, 1.3], "Center": [0, 0.85, 0] } } ] }"""),
                JsonNode.Parse("""{ "id": "owner", "name": "Owner", "template": "Characters/Passenger", "position": [0.1, 0, -1.05] }"""),
                camera, node),
        };
        var f = new GameContentFixture(("Scenes/Case.scene.json", scene.ToJsonString()));
        f.Host.Scenes.LoadImmediately(0);
        suitcase = f.Roots.Single(r => r.Name == "Case").GetComponent<Suitcase>()!;
        return f;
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
