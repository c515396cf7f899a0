/*
 * Checks the game's suitcase templates with three theories, which run once per template path and
 * build a fresh GameContentFixture each time. The first loads the bare template and checks its
 * structure. The second drives the lid animator by hand and measures the lid's mesh bounds. The
 * third loads a level that fills the inherited container, opens the case and lets physics settle
 * before it measures the items. Scenes must be loaded before roots are looked up, and positions
 * are compared in the suitcase's local space.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content.Props;

public class SuitcaseTemplateTests
{
    /// <summary>
    /// Templates are picked by path prefix alone, so a new one under this prefix has to pass all
    /// three theories without any change here.
    /// </summary>
    public static TheoryData<string> Suitcases => new(GameContentFixture.PathsIn("Props", ContentStore.TemplateExtension).Where(p => p.StartsWith("Props/Suitcase")));

    /// <summary>How a level fills a suitcase: items as template instances under the inherited "Container" (here 5 cm above the floor, to fall in).</summary>
    private static string Level(string suitcase) => $$"""
        { "objects": [
          { "name": "Floor", "position": [0, -0.05, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 0.1, 4] } } ] },
          { "id": "owner", "name": "Owner", "template": "Characters/Passenger", "position": [1, 0, 1] },
          { "name": "Case", "template": "{{suitcase}}",
            "components": [ { "type": "Suitcase", "fields": { "_person": { "ref": "owner" } } } ],
            "children": [ { "name": "Container", "children": [
              { "name": "Knife", "template": "Items/Knife", "position": [0.1, 0.07, -0.16] },
              { "name": "Book", "template": "Items/Book", "position": [-0.19, 0.08, -0.05] },
              { "name": "Phone", "template": "Items/Phone", "position": [0, 0.065, -0.05] },
              { "name": "Bottle", "template": "Items/WaterBottle", "position": [0.165, 0.097, 0], "rotation": [0, 0, 90] },
              { "name": "Bomb", "template": "Items/Bomb", "position": [0, 0.098, 0.12] }
            ] } ] }
        ] }
        """;

    /// <summary>Height of the shell's visible inner floor above the suitcase's origin.</summary>
    private const float InnerFloor = 0.015f;

    /// <summary>Height of the shell's rim, where the lid's hinge sits.</summary>
    private const float ShellHeight = 0.12f;

    /// <summary>Half the height of a box collider turned by a rotation.</summary>
    private static float HalfHeight(BoxCollider box, Quaternion rotation)
    {
        // Sums how far each half extent reaches along world Y once rotated. A box of size (0.2,
        // 0.4, 0.6) gives 0.2 unrotated; turned 90 degrees about Z, its X axis points along Y and
        // the result is 0.1. The absolute values make the sign of an axis irrelevant.
        var half = box.Size / 2f;
        return MathF.Abs(Vector3.Transform(Vector3.UnitX, rotation).Y) * half.X +
               MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) * half.Y +
               MathF.Abs(Vector3.Transform(Vector3.UnitZ, rotation).Y) * half.Z;
    }

    [Theory]
    [MemberData(nameof(Suitcases))]
    public void A_suitcase_has_a_lid_animator_an_empty_container_and_stays_off_the_item_layer(string path)
    {
        using var f = new GameContentFixture();
        var root = f.Store.LoadTemplate(path);
        Assert.NotEqual(8, root.Layer);
        var animator = root.GetComponent<Animator>();
        Assert.NotNull(animator);
        Assert.True(animator.HasParameter("OpenTrigger") && animator.HasParameter("CloseTrigger"));
        Assert.Empty(GameContentFixture.UnresolvedCurvePaths(animator));
        Assert.NotNull(root.Transform.Find("Lid"));
        Assert.NotNull(root.Transform.Find("Handle"));
        var container = root.Transform.Find("Container");
        Assert.NotNull(container);
        // Levels add their items under this child by name, so anything already in it would mix
        // with theirs.
        Assert.Empty(container.Children);
        Assert.NotNull(root.GetComponent<Suitcase>());
    }

    [Theory]
    [MemberData(nameof(Suitcases))]
    public void Opened_the_lid_stands_behind_the_shell_and_closed_it_covers_it(string path)
    {
        using var f = new GameContentFixture(("Scenes/Lid.scene.json", $$"""{ "objects": [ { "name": "Case", "template": "{{path}}" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var root = f.Roots.Single();
        var animator = root.GetComponent<Animator>()!;
        var lid = root.Transform.Find("Lid")!.SceneObject;

        // The test steps no frames, so the lid's pose comes from these direct updates. Five
        // seconds in one call is meant to carry the animator past the end of the motion before
        // measuring.
        animator.Update(5f);
        var (closedMin, closedMax) = MeshBounds.Of(lid, root.Transform);
        // The closed lid's lowest point must be within 1 cm of the rim, so between 0.11 and 0.13.
        Assert.InRange(closedMin.Y, ShellHeight - 0.01f, ShellHeight + 0.01f);
        Assert.True(closedMax.Z > 0.2f, $"closed lid spans {closedMin}..{closedMax}");

        animator.SetTrigger("OpenTrigger");
        animator.Update(5f);
        var (openMin, openMax) = MeshBounds.Of(lid, root.Transform);
        // The whole lid must lie behind Z = -0.19 and its top must rise above 0.12 + 0.35 = 0.47,
        // so a lid that only tilts a little fails.
        Assert.True(openMax.Z <= -0.19f, $"open lid reaches forward to {openMax.Z}");
        Assert.True(openMax.Y > ShellHeight + 0.35f, $"open lid only rises to {openMax.Y}");

        animator.SetTrigger("CloseTrigger");
        animator.Update(5f);
        var (againMin, againMax) = MeshBounds.Of(lid, root.Transform);
        // A full open and close cycle must bring the lid back to its first pose, to three
        // decimals.
        Assert.Equal(closedMin.Y, againMin.Y, 3);
        Assert.Equal(closedMax.Z, againMax.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Suitcases))]
    public void Items_a_level_puts_into_the_container_are_the_suitcase_s_and_rest_inside_it_once_opened(string path)
    {
        using var f = new GameContentFixture(("Scenes/Level.scene.json", Level(path)));
        f.Host.Scenes.LoadImmediately(0);
        var suitcase = f.Roots.Single(r => r.Name == "Case");
        var container = suitcase.Transform.Find("Container")!;
        Assert.Equal(["Knife", "Book", "Phone", "Bottle", "Bomb"], container.Children.Select(c => c.Name));
        // The level names "Container" again; it must merge into the inherited child, not add a
        // second one beside it.
        Assert.Single(suitcase.Transform.Children, c => c.Name == "Container");
        var owner = suitcase.GetComponent<Suitcase>()!;
        // Compares scene objects in order, so the suitcase must list its items in the order of the
        // container's children.
        Assert.Equal(container.Children.Select(c => c.SceneObject), owner.Items.Select(i => i.SceneObject));
        Assert.Same(f.Roots.Single(r => r.Name == "Owner").GetComponent<Person>(), owner.Person);
        // The contents start inactive; opening the case is what must activate them further down.
        Assert.False(container.SceneObject.ActiveSelf);

        f.Step(90); // past the suitcase's own hiding of its contents
        owner.Open(true);
        f.Step(70);
        Assert.True(container.SceneObject.ActiveInHierarchy, string.Join("\n", f.Log.Messages()));
        f.Step(90);
        foreach (var item in container.Children)
        {
            var p = suitcase.Transform.InverseTransformPoint(item.Position);
            // In the suitcase's own units: the container may scale its items relative to the case.
            var toCase = item.LossyScale.Y / suitcase.Transform.LossyScale.Y;
            // Takes the item's position as the box's centre, goes down by its half height and adds
            // the tolerated penetration, all in case units. At scale 1 that penetration cancels
            // against the upper limit below, so the real bottom may lie at most 3 mm above the
            // inner floor, or 3 mm plus the penetration under it.
            var bottom = p.Y - HalfHeight(item.SceneObject.GetComponent<BoxCollider>()!, item.Rotation) * toCase + GameContentFixture.RestingPenetration / suitcase.Transform.LossyScale.Y;
            Assert.True(bottom > InnerFloor - 0.003f && bottom < InnerFloor + GameContentFixture.RestingPenetration + 0.003f, $"{item.Name} rests at {p}");
            Assert.True(MathF.Abs(p.X) < 0.285f && MathF.Abs(p.Z) < 0.195f, $"{item.Name} ended at {p}");
            // A position alone could be a snapshot of an item still falling or sliding, so the
            // speed must be near zero too.
            Assert.True(item.SceneObject.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, $"{item.Name} still moves");
        }
        Assert.Empty(f.Log.Messages(LogLevel.Error).Concat(f.Log.Messages(LogLevel.Warning)));
    }
}
