/*
 * Holds the item templates to the rules play relies on, first as loaded data and then in running
 * physics. The static tests read a template straight from the store and check its types, body,
 * collider, layer and size. The others write a small scene into a temporary content root, load it
 * and step 1/60 s frames to see the bomb's light blink and items land on a book or a floor. Items
 * lists the template files found in the real content, so a new item is tested without an edit
 * here, except for its types, which need a row in Types.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.Content.Items;

public class ItemTemplateTests
{
    /// <summary>The layer of every item's root; the selector's mask is this layer alone.</summary>
    public const int ItemLayer = 8;

    /// <summary>How far the collider may differ from the meshes grown by the resting penetration, in metres.</summary>
    private const float Fit = 0.003f;

    /// <summary>
    /// Item file name, then its type names in the expected order. The bomb's row has only
    /// "Dangerous", so an item need not have a type of its own name.
    /// </summary>
    public static TheoryData<string, string[]> Types => new()
    {
        { "Clothes", ["Clothes"] },
        { "Book", ["Book"] },
        { "Laptop", ["Laptop", "Electronics"] },
        { "Phone", ["Phone", "Electronics"] },
        { "WaterBottle", ["WaterBottle", "Liquid"] },
        { "Knife", ["Knife", "Weapon", "Sharp"] },
        { "Gun", ["Gun", "Weapon"] },
        { "Scissors", ["Scissors", "Sharp"] },
        { "Lighter", ["Lighter", "Flammable"] },
        { "Bomb", ["Dangerous"] },
    };

    /// <summary>
    /// These are whole content paths such as "Items/Knife", unlike the bare names in Types.
    /// </summary>
    public static TheoryData<string> Items => new(GameContentFixture.PathsIn("Items", ContentStore.TemplateExtension));

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_item_carries_its_types_in_order(string item, string[] types)
    {
        using var f = new GameContentFixture();
        var provider = f.Store.LoadTemplate("Items/" + item).GetComponent<ItemTypeProvider>();
        Assert.NotNull(provider);
        // Compares position by position, so a swapped, missing or additional type fails.
        Assert.Equal(types.Select(t => "ItemTypes/" + t), provider.ItemTypes.Select(t => t.Path));
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_root_has_the_body_one_fitting_box_collider_the_marker_and_the_item_layer(string path)
    {
        using var f = new GameContentFixture();
        var root = f.Store.LoadTemplate(path);
        Assert.Equal(ItemLayer, root.Layer);
        Assert.NotNull(root.GetComponent<ItemTypeProvider>());
        Assert.NotNull(root.GetComponent<Selectable>());
        var body = root.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.False(body.IsKinematic);
        Assert.InRange(body.Mass, 0.02f, 3f);

        // Inactive children are searched too, so a second collider on a hidden part is also
        // caught. The single one found must then sit on the root itself.
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var box = Assert.IsType<BoxCollider>(Assert.Single(colliders));
        Assert.Same(root, box.SceneObject);
        Assert.False(box.IsTrigger);
        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.Single(bodies);

        // Table-top size: 5 to 40 cm at the longest side.
        var (min, max) = MeshBounds.Of(root);
        var size = max - min;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.05f, 0.40f);
        Assert.True(MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= 0.005f, $"{path}: meshes {size} are too thin");

        // The collider is larger than the meshes by this margin on each side, so it is shrunk
        // before comparing. A box 0.10 m wide centred on 0 with margin m must match meshes
        // spanning -0.05 + m to 0.05 - m, within 3 mm.
        var margin = new Vector3(GameContentFixture.RestingPenetration);
        var colliderMin = box.Center - box.Size / 2f + margin;
        var colliderMax = box.Center + box.Size / 2f - margin;
        for (var axis = 0; axis < 3; axis++)
        {
            // Both ends are checked on each axis, so a collider of the right size but off centre
            // fails as well.
            Assert.True(MathF.Abs(min[axis] - colliderMin[axis]) <= Fit && MathF.Abs(max[axis] - colliderMax[axis]) <= Fit,
                $"{path}: meshes span {min}..{max}, collider less its margin {colliderMin}..{colliderMax} (axis {axis})");
        }
    }

    [Fact]
    public void The_bomb_has_a_hidden_warning_light_of_its_own_that_blinks_once_shown_and_an_impulse_source()
    {
        using var f = new GameContentFixture(("Scenes/Bomb.scene.json", """{ "objects": [ { "name": "Bomb", "template": "Items/Bomb" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var bomb = f.Roots.Single();
        Assert.NotNull(bomb.GetComponent<CameraImpulseSource>());
        var light = bomb.Transform.Find("Body")?.Find("Light");
        Assert.NotNull(light);
        var meshes = new List<MeshRenderer>();
        // The light starts inactive, so its meshes are found only because inactive objects are
        // included.
        light.SceneObject.GetComponentsInChildren(meshes, includeInactive: true);
        Assert.Contains(meshes, m => m.Mesh == PrimitiveMesh.Sphere && m.Color.R > 0.9f && m.Color.G < 0.2f);
        Assert.False(light.SceneObject.ActiveSelf);

        bomb.GetComponent<BombController>()!.EnableLightBlinking();
        Assert.True(light.SceneObject.ActiveInHierarchy);
        var bulb = light.Find("Bulb")!;
        // Each starts at the far end from what is sought, so only scales seen in the loop can
        // satisfy the check. Within 60 frames, one second, the bulb must come close to both full
        // size and nothing.
        float shown = 0f, hidden = 1f;
        for (var i = 0; i < 60; i++)
        {
            f.Step(1);
            shown = MathF.Max(shown, bulb.LocalScale.X);
            hidden = MathF.Min(hidden, bulb.LocalScale.X);
        }
        Assert.True(shown > 0.9f && hidden < 0.1f, $"the light's scale only went from {hidden} to {shown}");
        // Covers the whole run, from loading the scene to the blinking.
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Every item, flung down fast onto a book on a table top as thick as the checkpoint's (a throw, or a return
    /// falling onto the others), ends on the book: none passes through it or the table, however thin.
    /// </summary>
    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_flung_down_onto_a_book_on_the_table_stays_on_top(string item)
    {
        // The table is 0.1 m thick with its top at height 0, and the item starts 0.6 m above it.
        // At 9 m/s it covers 0.15 m in a frame, more than the table's thickness, so checking only
        // end positions could miss the contact.
        using var f = new GameContentFixture(("Scenes/Fling.scene.json", $$"""
            { "objects": [
              { "name": "Table", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [3, 0.1, 2] } } ] },
              { "name": "Book", "template": "Items/Book", "position": [0, 0.024, 0] },
              { "name": "Flung", "template": "{{item}}", "position": [0, 0.6, 0] } ] }
            """));
        f.Host.Scenes.LoadImmediately(0);
        // Found by its scene name, because when the item under test is itself the book, the scene
        // holds two from the same template.
        var flung = f.Roots.Single(r => r.Name == "Flung").GetComponent<RigidBody>()!;
        f.Step(1);
        // Set after the first frame, replacing whatever speed the item has by then.
        flung.Velocity = new Vector3(0f, -9f, 0f);
        f.Step(120);
        var book = f.Roots.Single(r => r.Name == "Book").Transform.Position;
        // Compares the heights of the two origins after two more seconds; an item that went
        // through the book or the table would lie lower.
        Assert.True(flung.Position.Y > book.Y, $"{item} ended at {flung.Position}, under the book at {book}");
    }

    [Fact]
    public void Items_dropped_on_a_floor_come_to_rest_flat_on_it()
    {
        var items = GameContentFixture.PathsIn("Items", ContentStore.TemplateExtension).ToList();
        // Items stand 0.5 m apart, more than the 0.40 m allowed for the longest side, so
        // neighbours do not land on each other. Index 0 is at x = -2 and index 9 at 2.5; the floor
        // ends at x = 4, which index 12 would reach, so a longer list needs a wider floor.
        var objects = string.Join(",\n", items.Select((item, i) =>
            $$"""{ "name": "{{item}}", "template": "{{item}}", "position": [{{i * 0.5f - 2f}}, 0.3, 0] }"""));
        using var f = new GameContentFixture(("Scenes/Drop.scene.json", $$"""
            { "objects": [
              { "name": "Floor", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [8, 0.1, 2] } } ] },
              {{objects}} ] }
            """));
        f.Host.Scenes.LoadImmediately(0);
        // Three seconds to fall 0.3 m and settle; the speed check below fails for an item still
        // rocking or sliding.
        f.Step(180);
        foreach (var root in f.Roots.Where(r => r.Name != "Floor"))
        {
            // The meshes' lowest point touches the floor, or floats at most the collider's margin above it.
            // The bounds are in the item's own space, so its scale applies (it stands upright, tested below).
            var bottom = root.Transform.Position.Y + MeshBounds.Of(root).Min.Y * root.Transform.LossyScale.Y;
            // With the origin at 0.02 and the lowest mesh point at -0.02, scale 1, the bottom is
            // 0. Up to 3 mm of sinking is allowed, and 3 mm beyond the margin above.
            Assert.True(bottom is > -0.003f and < GameContentFixture.RestingPenetration + 0.003f, $"{root.Name} rests at {root.Transform.Position}, its meshes' bottom at {bottom}");
            // The item's own up axis may lean about 8 degrees at most. The bottom worked out above
            // ignores rotation, so it holds only for an upright item.
            Assert.True(Vector3.Transform(Vector3.UnitY, root.Transform.Rotation).Y > 0.99f, $"{root.Name} tipped over");
            Assert.True(root.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, $"{root.Name} still moves");
        }
    }
}
