/*
 * Loads whole scenes from JSON through the engine host and checks the objects that come out: field
 * values, references, assets, templates, injected services and their disposal. GoodContent lays
 * out a valid folder that several tests share; each then opens it, loads scene 0 and inspects the
 * result, or first adds broken files and inspects the errors. Loading stops with a
 * ContentException, while ValidateAll returns its errors as a list.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Object "a" refers to "b", which is defined further down as its own child, so references can
    /// only be resolved once the objects exist. Target and Peer use the same id, and the type of
    /// the field decides whether it receives the Transform or the TestHolder.
    /// </summary>
    private const string GoodScene = """
    {
      "context": { "installers": ["TestInstaller"] },
      "objects": [
        { "id": "a", "name": "A", "position": [1, 2, 3], "components": [
            { "type": "TestHolder", "bind": true, "fields": {
                "Speed": 2.5, "Mode": "Prohibit", "Offset": [0, 1, 0], "Tint": "#FF8000",
                "Target": { "ref": "b" }, "Peer": { "ref": "b" }, "Label": "first",
                "Kinds": [ { "asset": "Kinds/Knife" } ], "Template": { "template": "Things/Coin" },
                "Range": { "Min": 0.5, "Max": 2 } } } ],
          "children": [ { "id": "b", "name": "B", "components": [ { "type": "TestHolder", "bind": true, "fields": { "Label": "second" } } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// The knife asset names itself in Other, so loading it must find the instance already under
    /// construction instead of starting over without end.
    /// </summary>
    private static ContentFixture GoodContent() => new ContentFixture()
        .Write("Scenes/Main.scene.json", GoodScene)
        .Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 3, "Other": { "asset": "Kinds/Knife" } } }""")
        .Write("Things/Coin.template.json", """{ "root": { "name": "Coin", "active": false, "children": [ { "name": "Shine" } ] } }""");

    [Fact]
    public void A_scene_loads_with_fields_references_assets_templates_and_injection()
    {
        using var f = GoodContent();
        f.Open("Scenes/Main");
        // The index is the position in the list given to Open, here "Scenes/Main".
        var scene = f.Host.Scenes.LoadImmediately(0);

        var a = scene.Roots.Single();
        var holder = a.GetComponent<TestHolder>()!;
        var child = a.Transform.GetChild(0).SceneObject.GetComponent<TestHolder>()!;
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(2.5f, holder.Speed);
        Assert.Equal(TestMode.Prohibit, holder.Mode);
        // The text "#FF8000" is read as three hexadecimal bytes: FF is 255, 80 is 128 and 00 is 0.
        Assert.Equal(Color.FromBytes(255, 128, 0), holder.Tint);
        Assert.Same(child.Transform, holder.Target);
        Assert.Same(child, holder.Peer);
        var knife = Assert.Single(holder.Kinds);
        Assert.Equal("Knife", knife.Name);
        Assert.Same(knife, knife.Other);
        Assert.Equal("Coin", holder.Template!.Name);
        Assert.False(holder.Template.ActiveInHierarchy);
        Assert.Equal(2f, holder.Range.Max);
        // TestHolder sets this flag in OnCreated, and only if Service is already filled, so it
        // records the order of the two steps.
        Assert.True(holder.CreatedWithService, "injection happens before creation");
        // The service arrives twice, through the injected field and through Construct. Both must
        // be the same instance because the installer binds it as a single one.
        Assert.Same(holder.Service, holder.Constructed);
        // Both holders in the scene carry "bind": true, so the injected list has two entries.
        Assert.Equal(2, holder.AllBound!.Count);
        // A later load of the same path returns the instance the scene already uses, so assets can
        // be compared by reference.
        Assert.Same(f.Host.Content!.LoadAsset<TestKind>("Kinds/Knife"), knife);
    }

    [Fact]
    public void An_instance_updates_inherited_components_and_fills_inherited_children()
    {
        using var f = new ContentFixture()
            .Write("Things/Box.template.json", """
                { "root": { "name": "Box", "components": [ { "type": "TestHolder", "fields": { "Speed": 1, "Label": "box", "Target": { "ref": "slot" } } } ],
                  "children": [ { "id": "slot", "name": "Slot" } ] } }
                """)
            .Write("Scenes/Main.scene.json", """
                { "objects": [ { "name": "Mine", "template": "Things/Box",
                    "components": [ { "type": "TestHolder", "fields": { "Label": "mine" } } ],
                    "children": [ { "name": "Slot", "children": [ { "name": "Inside" } ] }, { "name": "Extra" } ] } ] }
                """);
        f.Open("Scenes/Main");
        var box = f.Host.Scenes.LoadImmediately(0).Roots.Single();

        var holder = Assert.Single(box.Components.OfType<TestHolder>());
        // The instance names a component type the template already has, so its fields are laid
        // over the inherited one: Label changes to "mine", Speed keeps the template's 1 and no
        // second holder appears.
        Assert.Equal(("mine", 1f), (holder.Label, holder.Speed));
        // A child with an inherited name fills that child, and a new name is appended after the
        // inherited ones. "Slot" is therefore not doubled.
        Assert.Equal(new[] { "Slot", "Extra" }, box.Transform.Children.Select(c => c.SceneObject.Name));
        // The reference written in the template must point to the child of this instance.
        Assert.Same(holder.Target, box.Transform.GetChild(0));
        Assert.Equal("Inside", holder.Target!.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void The_context_disposes_its_services_when_the_scene_unloads()
    {
        using var f = GoodContent();
        f.Open("Scenes/Main");
        f.Host.Scenes.CreateScene("Other");
        var scene = f.Host.Scenes.LoadImmediately(0);
        // The service is fetched while the scene is still loaded, so that its state can be read
        // after the unload.
        var service = scene.Roots[0].GetComponent<TestHolder>()!.Service!;
        f.Host.Scenes.UnloadAsync(scene);
        // The unload is not awaited, so the frames have to be stepped by hand for it to finish.
        f.Host.Frame(1 / 60f);
        f.Host.Frame(1 / 60f);
        Assert.True(service.Disposed);
        Assert.False(scene.IsLoaded);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and a fragment that must occur somewhere in
    /// one of the errors. The rows cover values, types, references, required fields, syntax,
    /// recursion and paths.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", "Speed": "fast" } } ] } ] }""", "object 'A', field 'TestHolder.Speed': expected a number, got the string \"fast\"" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }""", "unknown or unregistered component type 'System.IO.File'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", "Target": { "ref": "nope" } } } ] } ] }""", "field 'TestHolder.Target': no object or component with id 'nope'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder" } ] } ] }""", "object 'A', field 'TestHolder.Label': required field is not set" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", "Bogus": 1 } } ] } ] }""", "has no designer field 'Bogus'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A" """, "content/Scenes/Main.scene.json: not valid JSON" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "template": "Loop/Self" } ] }""", "template 'Loop/Self' contains itself" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", "Kinds": [ { "asset": "../etc/passwd" } ] } } ] } ] }""", "'../etc/passwd' is not a content path" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", "Mode": "Sideways" } } ] } ] }""", "expected one of Approve, Prohibit" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_content_names_file_object_and_field(string file, string text, string expected)
    {
        using var f = GoodContent();
        // The self-containing template is written for each row, but only the row that names
        // "Loop/Self" makes the scene load it.
        f.Write(file, text).Write("Loop/Self.template.json", """{ "root": { "name": "Self", "children": [ { "name": "Again", "template": "Loop/Self" } ] } }""");
        f.Open("Scenes/Main");
        var e = Assert.Throws<ContentException>(() => f.Host.Scenes.LoadImmediately(0));
        Assert.Contains(e.Errors, error => f.Text(error).Contains(expected));
    }

    [Fact]
    public void Validation_reports_every_problem_at_once()
    {
        using var f = GoodContent();
        // Each file has one fault: 1.5 is no whole number for the int field Weight, and "Process"
        // is not a registered type name. The other files are valid, hence exactly two errors.
        f.Write("Kinds/Bad.asset.json", """{ "type": "TestKind", "fields": { "Weight": 1.5 } }""")
         .Write("Kinds/Alien.asset.json", """{ "type": "Process" }""");
        f.Open("Scenes/Main");
        var errors = f.Host.Content!.ValidateAll();
        // This check comes first because its failure message lists the errors found, which a bare
        // count would not show.
        Assert.True(errors.Count == 2, string.Join("\n", errors));
        Assert.Contains(errors, e => f.Text(e).StartsWith("content/Kinds/Bad.asset.json", StringComparison.Ordinal) && e.Field == "Weight");
        Assert.Contains(errors, e => f.Text(e).StartsWith("content/Kinds/Alien.asset.json", StringComparison.Ordinal) && e.Message.Contains("unregistered asset type 'Process'"));
        Assert.Equal(2, errors.Count);
    }
}
