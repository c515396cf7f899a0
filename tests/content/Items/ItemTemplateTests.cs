using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.Content.Items;

public class ItemTemplateTests
{
    /// <summary>The layer of every item's root; the selector's mask is this layer alone.</summary>
    public const int ItemLayer = 8;

    /// <summary>How far a mesh may reach past the collider, or the collider past the meshes, in metres.</summary>
    private const float Fit = 0.006f;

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

    public static TheoryData<string> Items => new(GameContentFixture.PathsIn("Items", ContentStore.TemplateExtension));

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_item_carries_its_types_in_order(string item, string[] types)
    {
        using var f = new GameContentFixture();
        var provider = f.Store.LoadTemplate("Items/" + item).GetComponent<ItemTypeProvider>();
        Assert.NotNull(provider);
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

        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var box = Assert.IsType<BoxCollider>(Assert.Single(colliders));
        Assert.Same(root, box.SceneObject);
        Assert.False(box.IsTrigger);
        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.Single(bodies);

        // Table-top size: 5 to 40 cm at the longest side.
        Assert.InRange(MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z)), 0.05f, 0.40f);
        Assert.True(MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) >= 0.005f, $"{path}: collider {box.Size} is too thin");

        var (min, max) = MeshBounds.Of(root);
        var colliderMin = box.Center - box.Size / 2f;
        var colliderMax = box.Center + box.Size / 2f;
        for (var axis = 0; axis < 3; axis++)
        {
            Assert.True(MathF.Abs(min[axis] - colliderMin[axis]) <= Fit && MathF.Abs(max[axis] - colliderMax[axis]) <= Fit,
                $"{path}: meshes span {min}..{max}, collider {colliderMin}..{colliderMax} (axis {axis})");
        }
    }

    [Fact]
    public void The_bomb_has_a_hidden_warning_light_of_its_own_and_an_impulse_source()
    {
        using var f = new GameContentFixture(("Scenes/Bomb.scene.json", """{ "objects": [ { "name": "Bomb", "template": "Items/Bomb" } ] }"""));
        var json = GameContentFixture.ReadSource("Items/Bomb.template.json")["root"]!;
        var controller = json["components"]!.AsArray().Single(c => c!["type"]!.GetValue<string>() == "BombController");
        Assert.Equal("bombLight", controller!["fields"]!["_light"]!["ref"]!.GetValue<string>());

        f.Host.Scenes.LoadImmediately(0);
        var bomb = f.Host.Scenes.ActiveScene.Roots.Single();
        Assert.NotNull(bomb.GetComponent<CameraImpulseSource>());
        var light = bomb.Transform.Find("Body")?.Find("Light");
        Assert.NotNull(light);
        var meshes = new List<MeshRenderer>();
        light.SceneObject.GetComponents(meshes);
        Assert.Contains(meshes, m => m.Mesh == PrimitiveMesh.Sphere && m.Color.R > 0.9f && m.Color.G < 0.2f);
        if (ContentTypes.TryGet("BombController", out _)) Assert.False(light.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Items_dropped_on_a_floor_come_to_rest_on_it_without_sinking()
    {
        var items = GameContentFixture.PathsIn("Items", ContentStore.TemplateExtension).ToList();
        var objects = string.Join(",\n", items.Select((item, i) =>
            $$"""{ "name": "{{item}}", "template": "{{item}}", "position": [{{i * 0.5f - 2f}}, 0.3, 0] }"""));
        using var f = new GameContentFixture(("Scenes/Drop.scene.json", $$"""
            { "objects": [
              { "name": "Floor", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [8, 0.1, 2] } } ] },
              {{objects}} ] }
            """));
        f.Host.Scenes.LoadImmediately(0);
        f.Step(180);
        foreach (var root in f.Host.Scenes.ActiveScene.Roots.Where(r => r.Name != "Floor"))
        {
            var body = root.GetComponent<RigidBody>()!;
            var box = root.GetComponent<BoxCollider>()!;
            var lowest = MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) / 2f;
            Assert.True(root.Transform.Position.Y >= lowest - 0.01f, $"{root.Name} sank to {root.Transform.Position}");
            Assert.True(body.Velocity.Length() < 0.05f, $"{root.Name} still moves at {body.Velocity}");
            Assert.InRange(MathF.Abs(root.Transform.Position.Z), 0f, 0.5f);
        }
    }
}
