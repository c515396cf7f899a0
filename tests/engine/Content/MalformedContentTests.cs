/*
 * Runs broken content through the same loaders the host uses and compares the resulting errors
 * with expected text. Each test starts from the sound folder built by GoodContent, opens it
 * through the fixture, and only then writes the damaged or extra files, so opening itself
 * succeeds. The large table in Cases feeds one theory, where Load picks the loader from the file
 * name and AssertReported looks for the expected error. The other tests cover long reference
 * chains, raw bytes, and the exit code and output of the command-line validator.
 */
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>
/// Every kind of broken content file is refused with an error that names the file, the object path and the
/// field; loading it again reports it again, validation finds it, and the host goes on loading good content.
/// </summary>
public class MalformedContentTests
{
    /// <summary>
    /// Expected messages begin with "content/" where the real folder would stand, because errors
    /// are compared after going through f.Text. The validator test at the end reads raw output
    /// instead and has to use f.Root. GoodContent already holds this scene, so a case that writes
    /// it replaces a valid file.
    /// </summary>
    private const string Scene = "content/Scenes/Main.scene.json";
    /// <summary>
    /// GoodContent has no file at this path, and none of its files refers to it. A case that writes
    /// it adds a broken template beside the sound ones, so only a direct load or a validation of
    /// the whole folder can come across it.
    /// </summary>
    private const string Template = "content/Things/Broken.template.json";
    private const string Asset = "content/Kinds/Broken.asset.json";
    /// <summary>
    /// Has no scene, template or asset extension, so Load recognises it by its exact name.
    /// </summary>
    private const string Build = "content/build.json";

    /// <summary>
    /// Builds a new fixture on each call, which the caller must dispose. Main is empty because many
    /// cases overwrite it. Good refers to Kinds/Knife and Things/Coin, so loading it exercises an
    /// asset and a template as well; no case may overwrite those three files, or the recovery check
    /// at the end of the theory would fail. Ping already contains Pong, so one case closes a loop
    /// by rewriting Pong alone.
    /// </summary>
    private static ContentFixture GoodContent() => new ContentFixture()
        .Write("Scenes/Main.scene.json", """{ "objects": [] }""")
        .Write("Scenes/Good.scene.json", """
            { "objects": [ { "name": "Good", "components": [ { "type": "TestHolder", "fields": {
                "Label": "ok", "Kinds": [ { "asset": "Kinds/Knife" } ], "Template": { "template": "Things/Coin" } } } ] } ] }
            """)
        .Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 3 } }""")
        .Write("Things/Coin.template.json", """{ "root": { "name": "Coin" } }""")
        .Write("Loop/Ping.template.json", """{ "root": { "name": "Ping", "children": [ { "name": "Next", "template": "Loop/Pong" } ] } }""")
        .Write("Loop/Pong.template.json", """{ "root": { "name": "Pong" } }""");

    /// <summary>A scene with one object "A" holding a TestHolder with the given fields besides its required label.</summary>
    private static string HolderScene(string fields) =>
        $$"""{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "x", {{fields}} } } ] } ] }""";

    /// <summary>A template whose root "B" holds a TestHolder with the given fields besides its required label.</summary>
    private static string HolderTemplate(string fields) =>
        $$"""{ "root": { "name": "B", "components": [ { "type": "TestHolder", "fields": { "Label": "x", {{fields}} } } ] } }""";

    public static TheoryData<string, string, string> Cases => new()
    {
        // Not JSON, or JSON of the wrong shape.
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A" """, $"{Scene}: not valid JSON (line 1)" },
        { "Things/Broken.template.json", """{ "root": { "name": "B", "children": [""", $"{Template}: not valid JSON (line 1)" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Weight": """, $"{Asset}: not valid JSON (line 1)" },
        { "Kinds/Broken.asset.json", "", $"{Asset}: not valid JSON" },
        { "Scenes/Main.scene.json", """[ { "name": "A" } ]""", $"{Scene}: expected a JSON object, got an array of 1" },
        { "Kinds/Broken.asset.json", "\"Knife\"", $"{Asset}: expected a JSON object, got the string \"Knife\"" },
        { "Things/Broken.template.json", """{ "root": 5 }""", $"{Template}, field 'root': expected an object, got the number 5" },
        { "build.json", """{ "scenes": "Scenes/Main" }""", $"{Build}, field 'scenes': expected an array of scene paths" },
        { "Scenes/Main.scene.json", "{ }", $"{Scene}, field 'objects': a scene needs an \"objects\" array" },
        { "Scenes/Main.scene.json", """{ "objects": [ 5 ] }""", $"{Scene}, field 'objects[0]': expected an object entry, got the number 5" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "children": [ "B" ] } ] }""", $"{Scene}: object 'A', field 'children[0]': expected an object entry, got the string \"B\"" },
        { "Kinds/Broken.asset.json", """{ "fields": { "Weight": 1 } }""", $"{Asset}, field 'type': an asset file needs a \"type\" name" },
        { "Scenes/Main.scene.json", HolderScene("\"Label\": \"again\""), $"{Scene}: object 'objects[0].components[0].fields', field 'Label': the property is given twice (line 1, first on line 1)" },

        // Text that parses but cannot be read, located by line.
        { "Scenes/Main.scene.json", "{ \"objects\": [\n  { \"name\": \"\\ud800\" } ] }", $"{Scene}: object 'objects[0]', field 'name': the string has an escape that is no character (line 2; a lone surrogate such as \"\\ud800\": write the character or the pair)" },
        { "Scenes/Main.scene.json", "{ \"objects\": [],\n \"\\udc00x\": 1 }", $"{Scene}: a property name has an escape that is no character (line 2" },
        { "build.json", "{ \"scenes\": [\"Scenes/Main\", \"\\ud800\"] }", $"{Build}, field 'scenes[1]': the string has an escape that is no character (line 1" },
        { "Scenes/Main.scene.json", "{ \"objects\": [\n  { \"name\": \"A\",\n    \"name\": \"B\" } ] }", $"{Scene}: object 'objects[0]', field 'name': the property is given twice (line 3, first on line 2)" },
        { "Scenes/Main.scene.json", new string('[', 5000), $"{Scene}: not valid JSON (line 1)" },

        // More than a content file may hold, refused before it is parsed or built.
        { "Scenes/Main.scene.json", "{ \"objects\": [\n" + string.Join(",\n", Enumerable.Repeat("{}", JsonTextCheck.MaxContainers)) + "] }",
            $"{Scene}: the file holds more than {JsonTextCheck.MaxContainers} JSON objects and arrays (line {JsonTextCheck.MaxContainers}); a content file may hold at most {JsonTextCheck.MaxContainers}" },
        { "Kinds/Broken.asset.json", "{ \"type\": \"TestKind\", \"fields\": { \"Weight\": 1 }, \"pad\": [" + string.Join(",", Enumerable.Repeat("[]", JsonTextCheck.MaxContainers)) + "] }",
            $"{Asset}: the file holds more than {JsonTextCheck.MaxContainers} JSON objects and arrays (line 1)" },

        // Values of the wrong type.
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Weight": "heavy" } }""", $"{Asset}, field 'Weight': expected a whole number, got the string \"heavy\"" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": 5 }""", $"{Asset}, field 'fields': expected an object" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "name": 5 }""", $"{Asset}, field 'name': expected a string, got the number 5" },
        { "Scenes/Main.scene.json", HolderScene("\"Offset\": [1, 2]"), $"{Scene}: object 'A', field 'TestHolder.Offset': expected an array of 3 numbers, got an array of 2" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", $"{Scene}: object 'A', field 'position': expected an array of 3 numbers, got an array of 2" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "scale": "big" } ] }""", $"{Scene}: object 'A', field 'scale': expected an array of 3 numbers" },
        { "Scenes/Main.scene.json", HolderScene("\"Speed\": 1e40"), $"{Scene}: object 'A', field 'TestHolder.Speed': expected a number" },
        { "Scenes/Main.scene.json", HolderScene("\"Target\": 5"), $"{Scene}: object 'A', field 'TestHolder.Target': expected a reference" },
        { "Scenes/Main.scene.json", HolderScene("\"Target\": { \"ref\": 5 }"), $"{Scene}: object 'A', field 'TestHolder.Target': expected an id string, got the number 5" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"asset\": true } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': expected a content path, got true" },
        { "Scenes/Main.scene.json", HolderScene("\"Template\": { \"template\": [] }"), $"{Scene}: object 'A', field 'TestHolder.Template': expected a content path, got an array of 0" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": { \"asset\": \"Kinds/Knife\" }"), $"{Scene}: object 'A', field 'TestHolder.Kinds': expected an array, got an object" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": null } } ] } ] }""", $"{Scene}: object 'A', field 'TestHolder.Label': expected a string, got null" },
        { "Kinds/Broken.asset.json", """{ "type": "AnimatorControllerAsset", "fields": { "Controller": { "DefaultState": null } } }""", $"{Asset}, field 'Controller.DefaultState': expected a string, got null" },
        { "Scenes/Main.scene.json", HolderScene("\"Tint\": \"#GG0000\""), $"{Scene}: object 'A', field 'TestHolder.Tint': expected a colour" },
        { "Scenes/Main.scene.json", HolderScene("\"Range\": { \"Min\": \"low\" }"), $"{Scene}: object 'A', field 'TestHolder.Range.Min': expected a number" },
        { "Things/Broken.template.json", HolderTemplate("\"Mode\": \"Sideways\""), $"{Template}: object 'B', field 'TestHolder.Mode': expected one of Approve, Prohibit, got the string \"Sideways\"" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "id": 5 } ] }""", $"{Scene}: object 'A', field 'id': an id must be a non-empty string" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "tag": 5 } ] }""", $"{Scene}: object 'A', field 'tag': expected a string, got the number 5" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "layer": 32 } ] }""", $"{Scene}: object 'A', field 'layer': expected a layer number from 0 to 31" },
        { "build.json", """{ "scenes": [5] }""", $"{Build}, field 'scenes': expected a scene path, got the number 5" },

        { "Scenes/Main.scene.json", HolderScene("\"Offset\": [0, 1e39, 0]"), $"{Scene}: object 'A', field 'TestHolder.Offset': expected an array of 3 numbers, got 1e39 at [1], which is too large (numbers reach about ±3.4e38)" },
        { "Scenes/Main.scene.json", HolderScene("\"Offset\": [0, \"1\", 0]"), $"{Scene}: object 'A', field 'TestHolder.Offset': expected an array of 3 numbers, got the string \"1\" at [1]" },

        // Numbers outside the range their field declares.
        { "Scenes/Main.scene.json", HolderScene("\"Steps\": [1, 11]"), $"{Scene}: object 'A', field 'TestHolder.Steps[1]': must be from 0 to 10, got 11" },
        { "Scenes/Main.scene.json", HolderScene("\"Extent\": [1, 0, 1]"), $"{Scene}: object 'A', field 'TestHolder.Extent': y must be above 0, got 0" },
        { "Scenes/Main.scene.json", HolderScene("\"Unit\": { \"Min\": 0, \"Max\": 1.5 }"), $"{Scene}: object 'A', field 'TestHolder.Unit.Max': must be from 0 to 1, got 1.5" },
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "RigidBody", "fields": { "Mass": -1 } } ] } }""", $"{Template}: object 'B', field 'RigidBody.Mass': must be from 0.001 to 100000, got -1" },
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "NavAgent", "fields": { "Speed": -2 } } ] } }""", $"{Template}: object 'B', field 'NavAgent.Speed': must be from 0 to 100, got -2" },
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "CameraImpulseSource", "fields": { "Duration": -0.5 } } ] } }""", $"{Template}: object 'B', field 'CameraImpulseSource.Duration': must be from 0 to 60, got -0.5" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "scale": [1, -1, 1] } ] }""", $"{Scene}: object 'A', field 'scale': y must be from 0.001 to 1000, got -1" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "position": [1e30, 0, 0] } ] }""", $"{Scene}: object 'A', field 'position': x must be from -10000 to 10000, got 1e30" },
        { "Scenes/Main.scene.json", "{ \"objects\": [\n  { \"name\": \"A\",\n    \"components\": [ { \"type\": \"TestHolder\", \"fields\": {\n      \"Label\": \"x\",\n      \"Steps\": [-1] } } ] } ] }", $"{Scene}: object 'A', field 'TestHolder.Steps[0]': must be from 0 to 10, got -1 (line 5)" },
        { "Things/Broken.template.json", "{\n  \"root\": {\n    \"name\": \"B\",\n    \"layer\": 40 } }", $"{Template}: object 'B', field 'layer': expected a layer number from 0 to 31 (line 4)" },
        { "Kinds/Broken.asset.json", """{ "type": "AnimatorControllerAsset", "fields": { "Controller": { "States": [ { "Name": "S", "Speed": -1 } ] } } }""", $"{Asset}, field 'Controller.States[0].Speed': must be from 0 to 100, got -1" },

        // Type names that are unknown, not registered or of the wrong kind.
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "System.Diagnostics.Process" } ] } }""", $"{Template}: object 'B', field 'components[0]': unknown or unregistered component type 'System.Diagnostics.Process'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestKind" } ] } ] }""", $"{Scene}: object 'A', field 'components[0]': 'TestKind' is not a component type" },
        { "Kinds/Broken.asset.json", """{ "type": "System.IO.File" }""", $"{Asset}, field 'type': unknown or unregistered asset type 'System.IO.File'" },
        { "Kinds/Broken.asset.json", """{ "type": "TestHolder" }""", $"{Asset}, field 'type': 'TestHolder' is not a data asset type" },
        { "Scenes/Main.scene.json", HolderScene("\"Range\": { \"$type\": \"Process\" }"), $"{Scene}: object 'A', field 'TestHolder.Range': unknown or unregistered type 'Process'" },
        { "Scenes/Main.scene.json", HolderScene("\"Range\": { \"$type\": \"TestKind\" }"), $"{Scene}: object 'A', field 'TestHolder.Range': type 'TestKind' is not a 'TestRange'" },
        { "Scenes/Main.scene.json", HolderScene("\"Range\": { \"$type\": 5 }"), $"{Scene}: object 'A', field 'TestHolder.Range': expected a type name, got the number 5" },
        { "Scenes/Main.scene.json", """{ "context": { "installers": ["System.IO.File"] }, "objects": [] }""", $"{Scene}: object 'context', field 'installers[0]': unknown or unregistered installer type 'System.IO.File'" },
        { "Scenes/Main.scene.json", """{ "context": { "installers": [ { "ref": 5 } ] }, "objects": [] }""", $"{Scene}: object 'context', field 'installers[0]': expected an id string, got the number 5" },

        // References to nothing.
        { "Things/Broken.template.json", HolderTemplate("\"Peer\": { \"ref\": \"nope\" }"), $"{Template}: object 'B', field 'TestHolder.Peer': no object or component with id 'nope' in this file" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"asset\": \"Kinds/Missing\" } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': no asset file 'content/Kinds/Missing.asset.json'" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Other": { "asset": "Kinds/Missing" } } }""", $"{Asset}, field 'Other': no asset file 'content/Kinds/Missing.asset.json'" },
        { "Scenes/Main.scene.json", HolderScene("\"Template\": { \"template\": \"Things/Missing\" }"), $"{Scene}: object 'A', field 'TestHolder.Template': no template file 'content/Things/Missing.template.json'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "template": "Things/Missing" } ] }""", $"{Scene}: object 'A', field 'template': no template file 'content/Things/Missing.template.json'" },
        { "Scenes/Main.scene.json", HolderScene("\"Peer\": { \"template\": \"Things/Coin\" }"), $"{Scene}: object 'A', field 'TestHolder.Peer': template has no 'TestHolder' on its root" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"template\": \"Things/Coin\" } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': template has no 'TestKind' on its root" },
        { "Scenes/Main.scene.json", HolderScene("\"Target\": { \"asset\": \"Kinds/Knife\" }"), $"{Scene}: object 'A', field 'TestHolder.Target': asset 'Kinds/Knife' is a 'TestKind', not a 'Transform'" },
        { "Sprites/Broken.png", "not a picture", "content/Sprites/Broken.png: cannot read the file" },
        { "Sounds/Broken.wav", "RIFF", "content/Sounds/Broken.wav: cannot read the file" },

        // Values a type's own check refuses, and a check that fails outright.
        { "Kinds/Broken.asset.json", """{ "type": "TestChecked", "fields": { "Names": [""] } }""", $"{Asset}, field 'Names[0]': the first name must not be empty" },
        { "Kinds/Broken.asset.json", """{ "type": "TestChecked" }""", $"{Asset}: cannot check the values: Index was out of range" },

        // Required fields left empty.
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "TestHolder" } ] } }""", $"{Template}: object 'B', field 'TestHolder.Label': required field is not set" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "TestHolder", "fields": { "Label": "" } } ] } ] }""", $"{Scene}: object 'A', field 'TestHolder.Label': required field is not set" },

        // Templates that contain themselves.
        { "Things/Broken.template.json", """{ "root": { "name": "B", "children": [ { "name": "Again", "template": "Things/Broken" } ] } }""", $"{Template}: object 'B/Again', field 'template': template 'Things/Broken' contains itself" },
        { "Loop/Pong.template.json", """{ "root": { "name": "Pong", "children": [ { "name": "Back", "template": "Loop/Ping" } ] } }""", "content/Loop/Ping.template.json: object 'Ping/Next', field 'template': template 'Loop/Pong' contains itself" },

        // Properties nothing reads.
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "colour": "red" } ] }""", $"{Scene}: object 'A', field 'colour': unknown object property" },
        { "Things/Broken.template.json", """{ "root": { "name": "B", "components": [ { "type": "TestHolder", "feilds": { "Label": "x" } } ] } }""", $"{Template}: object 'B', field 'TestHolder.feilds': unknown component property" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "feilds": { "Weight": 1 } }""", $"{Asset}, field 'feilds': unknown asset property" },
        { "Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Wieght": 1 } }""", $"{Asset}, field 'Wieght': 'TestKind' has no designer field 'Wieght'" },
        { "Scenes/Main.scene.json", HolderScene("\"Service\": {}"), $"{Scene}: object 'A', field 'TestHolder.Service': 'TestHolder' has no designer field 'Service'" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "rect": { "anchor": [0, 0] } } ] }""", $"{Scene}: object 'A', field 'rect.anchor': unknown rect property" },
        { "Scenes/Main.scene.json", """{ "objects": [], "contxt": { "installers": [] } }""", $"{Scene}, field 'contxt': unknown scene property" },
        { "Scenes/Main.scene.json", """{ "objects": [], "context": { "installers": [], "instalers": [] } }""", $"{Scene}: object 'context', field 'instalers': unknown context property" },
        { "Things/Broken.template.json", """{ "root": { "name": "B" }, "children": [] }""", $"{Template}, field 'children': unknown template property" },

        // The same id twice in one file.
        { "Scenes/Main.scene.json", """{ "objects": [ { "id": "x", "name": "A" }, { "id": "x", "name": "B" } ] }""", $"{Scene}: object 'B', field 'id': the id 'x' is used twice in this file" },
        { "Things/Broken.template.json", """{ "root": { "id": "x", "name": "B", "components": [ { "type": "TestHolder", "id": "x", "fields": { "Label": "y" } } ] } }""", $"{Template}: object 'B', field 'id': the id 'x' is used twice in this file" },

        // Paths that leave the content root.
        { "Things/Broken.template.json", HolderTemplate("\"Kinds\": [ { \"asset\": \"../../etc/passwd\" } ]"), $"{Template}: object 'B', field 'TestHolder.Kinds[0]': '../../etc/passwd' is not a content path" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"asset\": \"/etc/passwd\" } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': '/etc/passwd' is not a content path" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"asset\": \"Kinds\\\\..\\\\..\\\\secret\" } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': 'Kinds\\..\\..\\secret' is not a content path" },
        { "Scenes/Main.scene.json", """{ "objects": [ { "name": "A", "template": "../outside" } ] }""", $"{Scene}: object 'A', field 'template': '../outside' is not a content path" },
        { "Scenes/Main.scene.json", HolderScene("\"Template\": { \"template\": \"/tmp/x\" }"), $"{Scene}: object 'A', field 'TestHolder.Template': '/tmp/x' is not a content path" },
        { "Scenes/Main.scene.json", HolderScene("\"Kinds\": [ { \"asset\": \"Kinds/\\u0000Knife\" } ]"), $"{Scene}: object 'A', field 'TestHolder.Kinds[0]': 'Kinds/\0Knife' is not a content path" },
        { "build.json", """{ "scenes": ["Scenes/Main", "../../etc/passwd"] }""", $"{Build}, field 'scenes': '../../etc/passwd' is not a content path" },
    };

    /// <summary>
    /// Takes each row of Cases through four checks in order: load, load again, validate everything,
    /// then load an unrelated good scene with the same host. The order matters, since the last step
    /// only proves recovery if the failures came before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_content_is_refused_with_its_location_and_the_host_goes_on(string file, string text, string expected)
    {
        using var f = GoodContent();
        // The order of the names sets the scene indexes used below: 0 is Scenes/Main, which Load
        // opens, and 1 is Scenes/Good.
        var store = f.Open("Scenes/Main", "Scenes/Good");
        // Written after Open so that the host starts on valid content. For the build.json rows
        // this also means Scenes/Good must still be found at index 1 after the list on disk has
        // gone bad.
        f.Write(file, text);

        // Assert.Throws accepts exactly ContentException and no other type, so a parser or file
        // exception that escapes the loader fails the row even if its text would match.
        AssertReported(f, expected, Assert.Throws<ContentException>(() => Load(f, file)).Errors);
        AssertReported(f, expected, Assert.Throws<ContentException>(() => Load(f, file)).Errors); // nothing half-loaded is kept
        // Validation returns its errors instead of throwing them. It is not told which file was
        // broken, so it has to find the file by itself, including templates and assets that no
        // scene refers to.
        AssertReported(f, expected, store.ValidateAll());

        // Uses the host that has just failed twice, not a fresh one, so any state left behind by
        // the broken loads would show here.
        var good = f.Host.Scenes.LoadImmediately(1);
        // Single also proves that the failed loads of Scenes/Main left no partly built scene in
        // the list; one leftover would make the count two.
        Assert.Same(good, Assert.Single(f.Host.Scenes.LoadedScenes));
        var holder = good.Roots.Single().GetComponent<TestHolder>()!;
        // The three values come from three files: the label from the scene itself, the weight 3
        // from Kinds/Knife and the name from the root of Things/Coin. A match shows that
        // references to assets and templates are still resolved after the failures.
        Assert.Equal(("ok", 3, "Coin"), (holder.Label, holder.Kinds.Single().Weight, holder.Template!.Name));
    }

    /// <summary>
    /// Checks both ends of the limit: a chain just one link too long, and one so long that loading
    /// must stop far short of its end. Both must give the same message, because the load is refused
    /// at the same link whatever follows it. The expected text spells out 31 and 32 while the third
    /// row uses MaxNesting, so changing the constant means changing the text too.
    /// </summary>
    [Theory]
    [InlineData("template", 5000)]
    [InlineData("asset", 5000)]
    [InlineData("template", ContentStore.MaxNesting + 1)]
    public void Templates_and_assets_nested_beyond_the_limit_are_refused_naming_the_chain(string kind, int depth)
    {
        using var f = GoodContent();
        var store = f.Open("Scenes/Main");
        // Writes files 0 to depth - 1, each referring to the next by number. With a depth of 33
        // the last is number 32, and number 31 refers to it.
        for (var i = 0; i < depth; i++)
        {
            // The value -1 marks the last file, which is written without a reference. The chain
            // therefore ends in a valid file, and its length is the only thing wrong with it; a
            // reference to a file that does not exist would add an error of another kind.
            var next = i + 1 < depth ? i + 1 : -1;
            // In the $$ strings a value is inserted by double braces and single braces are plain
            // JSON. Templates are chained through a child object, assets through the Other field,
            // so the limit is tested on two different kinds of reference.
            if (kind == "template")
                f.Write($"Chain/T{i}.template.json", next < 0 ? """{ "root": { "name": "Last" } }"""
                    : $$"""{ "root": { "name": "T{{i}}", "children": [ { "name": "Next", "template": "Chain/T{{next}}" } ] } }""");
            else
                f.Write($"Chain/A{i}.asset.json", next < 0 ? """{ "type": "TestKind" }"""
                    : $$"""{ "type": "TestKind", "fields": { "Other": { "asset": "Chain/A{{next}}" } } }""");
        }
        // Loading starts at file 0, so files 0 to 31 make up the 32 permitted levels and the step
        // to file 32 is the first one too many.
        var e = Assert.Throws<ContentException>(() =>
        {
            if (kind == "template") store.LoadTemplate("Chain/T0");
            else store.LoadAsset<TestKind>("Chain/A0");
        });
        // The error belongs to the file that holds the reference, number 31, not to number 32,
        // which it points at. A template error also names the object inside the file, 'T31/Next';
        // an asset has no objects, so its error gives the field alone.
        var (p, x, at) = kind == "template"
            ? ("T", ".template.json", "content/Chain/T31.template.json: object 'T31/Next', field 'template'")
            : ("A", ".asset.json", "content/Chain/A31.asset.json, field 'Other'");
        // Compares the whole message, not just its start, and Single allows no second error. The
        // chain is shortened to its first three and last three files, so the message is as long
        // for 5000 files as for 33.
        Assert.Equal(
            $"{at}: 'Chain/{p}32{x}' would nest more than 32 templates and assets deep: Chain/{p}0{x} > Chain/{p}1{x} > Chain/{p}2{x} > ... > Chain/{p}30{x} > Chain/{p}31{x} > Chain/{p}32{x} (line 1)",
            f.Text(Assert.Single(e.Errors)));

        // Validation reads each file of the chain once: one error per stretch of 32, not one per file.
        var errors = store.ValidateAll();
        // Each file in the chain is sound by itself, so an error of any other kind would be false.
        // Assert.All also passes on an empty list, which is why the next check needs a lower bound
        // of 1.
        Assert.All(errors, error => Assert.Contains("would nest more than 32", error.Message));
        // Whole-number division gives at most 5000 / 32 + 1 = 157 errors for the long chains and
        // 33 / 32 + 1 = 2 for the short one. Reporting every file that has more than 32 levels
        // from itself downwards would give 4968 errors for a chain of 5000.
        Assert.InRange(errors.Count, 1, depth / ContentStore.MaxNesting + 1);
    }

    /// <summary>
    /// Covers the step before JSON parsing, where the bytes of a file become text. Cases cannot
    /// hold the second half of this, because its rows are strings and a string cannot carry an
    /// invalid byte.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_read_past_and_bytes_that_are_not_utf8_are_refused_with_their_line()
    {
        using var f = GoodContent();
        var store = f.Open("Scenes/Main", "Scenes/Good");
        // U+FEFF is the byte order mark some editors put at the start of a file. It is not part of
        // JSON's grammar, so the asset can only load if the mark is dropped before parsing.
        f.Write("Kinds/Marked.asset.json", "\uFEFF{ \"type\": \"TestKind\", \"fields\": { \"Weight\": 7 } }");
        Assert.Equal(7, store.LoadAsset<TestKind>("Kinds/Marked").Weight);

        // Bytes are written directly because f.Write takes text. The value 0xFF occurs nowhere in
        // valid UTF-8. It stands after the one newline and inside a quoted name, so the expected
        // line is 2 and the JSON around it is well formed.
        File.WriteAllBytes(Path.Combine(f.Root, "Kinds/Broken.asset.json"), [.. "{ \"type\": \"TestKind\",\n  \"name\": \""u8, 0xFF, .. "\" }"u8]);
        var e = Assert.Throws<ContentException>(() => store.LoadAsset<TestKind>("Kinds/Broken"));
        Assert.Equal($"{Asset}: not valid UTF-8 text (line 2)", f.Text(Assert.Single(e.Errors)));
    }

    /// <summary>
    /// Goes through AppRunner as a command line would, three times: on good content, on the same
    /// folder with one bad asset, and on a folder that does not exist. Exit codes let a script tell
    /// success from failure without reading the text.
    /// </summary>
    [Fact]
    public void The_validator_exits_with_1_and_the_problem_on_broken_or_missing_content_and_0_on_good_content()
    {
        using var f = GoodContent();
        // The returned store is not kept, because the runner is given the folder by path and reads
        // the content from there.
        f.Open("Scenes/Main", "Scenes/Good");
        var output = new StringWriter();
        // The last writer discards what it receives, so every message checked in this test has to
        // arrive in output.
        Assert.Equal(0, AppRunner.Run(["--validate", "--content", f.Root], output, TextWriter.Null));
        Assert.Contains("Content is valid.", output.ToString());

        f.Write("Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Weight": "heavy" } }""");
        // A new writer for each run keeps the text of the earlier one out of the checks that
        // follow.
        output = new StringWriter();
        Assert.Equal(1, AppRunner.Run(["--validate", "--content", f.Root], output, TextWriter.Null));
        // Splitting into lines makes the two checks below compare whole lines; on the unsplit
        // string, Contains would accept a match anywhere within a line.
        var lines = output.ToString().Split(Environment.NewLine);
        // Here the path begins with the real folder, since the output does not pass through
        // f.Text. The slash is written out, so the validator must join root and file with "/" on
        // every platform.
        Assert.Contains($"{f.Root}/Kinds/Broken.asset.json, field 'Weight': expected a whole number, got the string \"heavy\" (line 1)", lines);
        // The count shows that the bad asset is the only problem reported and that the good files
        // around it add none.
        Assert.Contains("1 content problem(s).", lines);

        // Only the path is formed and no folder is created, so the run must end with code 1 and a
        // message, not with an exception that would escape and fail the test.
        var missing = Path.Combine(f.Root, "Missing");
        output = new StringWriter();
        Assert.Equal(1, AppRunner.Run(["--validate", "--content", missing], output, TextWriter.Null));
        Assert.Contains($"{missing}: there is no such content folder", output.ToString());
    }

    /// <summary>
    /// Loads one file by the route its name calls for and lets the exception reach the caller. A
    /// scene is always loaded by index 0, whatever its name, so a row that broke another scene
    /// would load an intact Main and fail for want of an exception.
    /// </summary>
    private static void Load(ContentFixture f, string file)
    {
        var store = f.Host.Content!;
        // Templates and assets are loaded by content path without extension, so
        // "Things/Broken.template.json" becomes "Things/Broken". Other files, such as pictures and
        // sounds, keep theirs. DataAsset is requested instead of a specific type because the rows
        // use several asset types, and a narrower request could fail for the wrong reason.
        if (file == "build.json") store.LoadBuildList();
        else if (file.EndsWith(ContentStore.SceneExtension, StringComparison.Ordinal)) f.Host.Scenes.LoadImmediately(0);
        else if (file.EndsWith(ContentStore.TemplateExtension, StringComparison.Ordinal)) store.LoadTemplate(file[..^ContentStore.TemplateExtension.Length]);
        else if (file.EndsWith(ContentStore.AssetExtension, StringComparison.Ordinal)) store.LoadAsset<DataAsset>(file[..^ContentStore.AssetExtension.Length]);
        else store.LoadAsset<DataAsset>(file);
    }

    /// <summary>
    /// Passes if at least one error starts with the expected text, and fails on an empty list.
    /// Further errors are allowed, since one fault can be reported from more than one place, as
    /// when validation meets a loop of two templates. Tests that need an exact count use Single
    /// instead.
    /// </summary>
    private static void AssertReported(ContentFixture f, string expected, IReadOnlyList<ContentError> errors)
    {
        var texts = errors.Select(f.Text).ToList();
        // Ordinal comparison matters here: one expected text contains a null character, which a
        // culture-aware comparison may ignore. The failure message lists every error received, so
        // a changed wording can be seen without a debugger.
        Assert.True(texts.Any(e => e.StartsWith(expected, StringComparison.Ordinal)),
            $"expected an error starting with\n  {expected}\ngot\n  {string.Join("\n  ", texts)}");
    }
}
