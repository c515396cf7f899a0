/*
 * Checks the committed JSON Schemas against the types that generate them and against the real
 * content files, without writing to either. Root registers the game's types while it finds the
 * content folder, and Schemas is derived from it. One test compares generated and committed
 * schemas; the other two pass file texts through Problems, which picks a schema by path and
 * "type", loads it once into a shared cache and returns located errors. Valid files must give no
 * errors, and the rows of Broken must give one at the stated place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content;

/// <summary>
/// The content files' JSON Schemas: the committed ones are what the game's types generate, every content file names
/// its own and keeps it (checked by a standard validator), and a broken field fails it.
/// </summary>
public class ContentSchemaTests
{
    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay above Schemas; below it,
    /// Schemas would combine a null path and throw.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Schemas = Path.Combine(Root, ContentSchemas.Folder);

    /// <summary>
    /// Registering here means the types are registered by the time Root or Schemas has a value.
    /// </summary>
    private static string FindRoot()
    {
        GameContentTypes.RegisterAll();
        return ContentStore.FindDefaultRoot();
    }

    [Fact]
    public void The_committed_schemas_are_the_ones_the_types_generate()
    {
        var generated = ContentSchemas.Generate(GameContentTypes.Assemblies);
        // SequenceEqual compares by position, so the file names are sorted ordinally to line up
        // with the generated keys. A missing, surplus or misplaced name fails.
        var committed = Directory.EnumerateFiles(Schemas, "*.schema.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        const string fix = "; write them again with: dotnet run --project app -- --schema content/schemas";
        Assert.True(generated.Keys.SequenceEqual(committed),
            $"schema files differ: generated {string.Join(", ", generated.Keys)}, committed {string.Join(", ", committed)}{fix}");
        // The names already match here, so each read finds its file. The comparison is exact: even
        // a changed space or line ending fails.
        foreach (var (name, text) in generated)
            Assert.True(text == File.ReadAllText(Path.Combine(Schemas, name)), $"{ContentSchemas.Folder}/{name} is not what the types generate{fix}");
    }

    [Fact]
    public void Every_content_file_names_its_schema_and_keeps_it()
    {
        var files = ContentFiles().ToList();
        // A loop over no files would pass, so one file each of the build, scene, template and
        // asset kinds must be found first.
        Assert.Contains("build.json", files);
        Assert.Contains("Scenes/Level0.scene.json", files);
        Assert.Contains("Items/Knife.template.json", files);
        Assert.Contains("Audio/Coin.asset.json", files);
        foreach (var relative in files)
        {
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, relative)))!.AsObject();
            var expected = ContentSchemas.FileFor(relative, json["type"]?.GetValue<string>());
            Assert.True(expected is not null, $"{relative}: no schema is made for this file");
            var named = json["$schema"]?.GetValue<string>();
            // The path runs from the content file's own folder: one in Items climbs a level with
            // "../", while build.json at the root needs no climb.
            var wanted = Path.GetRelativePath(Path.GetDirectoryName(Path.Combine(Root, relative))!, Path.Combine(Schemas, expected)).Replace('\\', '/');
            Assert.True(named == wanted, $"{relative}: \"$schema\" should be \"{wanted}\", not \"{named}\"");
            var problems = Problems(relative, File.ReadAllText(Path.Combine(Root, relative)));
            Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        }
    }

    /// <summary>
    /// The second column must match the content file to the letter, spacing included, so retuning
    /// the knife's mass means changing its rows here too.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // file, text replaced, replacement, where the validator finds the problem
        { "Items/Knife.template.json", "\"Mass\": 0.15", "\"Mass\": -1", "/fields/Mass" },
        { "Items/Knife.template.json", "\"Mass\": 0.15", "\"Mas\": 0.15", "/fields/Mas" },
        { "Items/Knife.template.json", "\"layer\": 8", "\"layer\": 40", "/root/layer" },
        { "Items/Knife.template.json", "\"type\": \"RigidBody\"", "\"type\": \"RigidBod\"", "/type" },
        { "Scenes/Level0.scene.json", "\"_type\": \"Approve\"", "\"_type\": \"Approved\"", "/fields/_type" },
        { "ItemTypes/Knife.asset.json", "{ \"asset\": \"Sprites/Items/knife.png\" }", "\"Sprites/Items/knife.png\"", "/fields/_icon" },
        { "Audio/Coin.asset.json", "\"minValue\": 0.9,", "\"minValue\": [0.9],", "/fields/volume/minValue" },
        { "build.json", "\"scenes\"", "\"scene\"", "/scene" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_field_fails_the_schema_where_it_is(string relative, string valid, string broken, string location)
    {
        var text = File.ReadAllText(Path.Combine(Root, relative));
        // Replace leaves the text as it was when nothing matches; this reports an outdated row
        // before an unbroken file is validated.
        Assert.Contains(valid, text);
        var problems = Problems(relative, text.Replace(valid, broken));
        Assert.NotEmpty(problems);
        // Only the end of the location is compared, so array indices in front of it may change.
        // Other problems may be reported beside the expected one.
        Assert.Contains(problems, p => p.Location.EndsWith(location, StringComparison.Ordinal));
    }

    /// <summary>The files of the content folder that the game reads as JSON, paths relative to it with '/'.</summary>
    private static IEnumerable<string> ContentFiles() =>
        Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith(ContentSchemas.Folder + "/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by schema file name and static, so that it outlives the instance xUnit makes for each
    /// test. Access it only under its lock.
    /// </summary>
    private static readonly Dictionary<string, JsonSchema> Loaded = new();

    /// <summary>Each place in the file that breaks its schema, with what the validator says.</summary>
    private static List<(string Location, string Message)> Problems(string relative, string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var name = ContentSchemas.FileFor(relative, root.TryGetProperty("type", out var type) ? type.GetString() : null)!;
        JsonSchema schema;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(name, out schema!))
            {
                var path = Path.Combine(Schemas, name);
                // A registry of its own keeps each schema out of the library's global one. The
                // base Uri needs an absolute path.
                Loaded[name] = schema = JsonSchema.FromText(File.ReadAllText(path), new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri(path));
            }
        }
        var results = schema.Evaluate(root, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return [];
        // A place with two failed keywords yields two entries with the same location. ToList runs
        // the query before the parsed document is disposed.
        return (results.Details ?? [])
            .Where(d => d.Errors is { Count: > 0 } && !d.EvaluationPath.ToString().Contains("/if", StringComparison.Ordinal)) // a failed "if" only selects
            .SelectMany(d => d.Errors!.Select(e => (d.InstanceLocation.ToString(), $"{relative}: {d.InstanceLocation}: {e.Value} ({d.EvaluationPath})")))
            .ToList();
    }
}
