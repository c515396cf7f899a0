using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Engine;

/// <summary>
/// JSON Schemas (draft 2020-12) of the content files, generated from the registered content types: the build list,
/// scenes, templates and one per data asset type, each holding the designer fields of every type it can name (their
/// types, ranges, enums and which are references). A content file names its schema with "$schema" (a path relative
/// to the file), which the loader ignores; an editor completes and checks the file with it.
/// </summary>
public static class ContentSchemas
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";
    public const string BuildFile = "build.schema.json";
    public const string SceneFile = "scene.schema.json";
    public const string TemplateFile = "template.schema.json";

    /// <summary>How a schema file's name ends.</summary>
    public const string Suffix = ".schema.json";

    /// <summary>The folder under the content root the game's own schemas are kept in.</summary>
    public const string Folder = "schemas";

    /// <summary>The schema file of a data asset type ("ItemTypeAsset.asset.schema.json").</summary>
    public static string AssetFile(string typeName) => typeName + ".asset" + Suffix;

    /// <summary>
    /// Every schema by file name, as the text written to it (indented, with '\n' line ends), for the content types
    /// registered from <paramref name="assemblies"/> (the game's, not a test's own).
    /// </summary>
    public static SortedDictionary<string, string> Generate(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var covered = assemblies.ToHashSet();
        var types = ContentTypes.All.Where(t => covered.Contains(t.Assembly)).OrderBy(ContentTypes.NameOf, StringComparer.Ordinal).ToList();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [BuildFile] = Text(Build(types)),
            [SceneFile] = Text(Scene(types)),
            [TemplateFile] = Text(Template(types)),
        };
        foreach (var type in types.Where(t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract))
            files[AssetFile(ContentTypes.NameOf(type))] = Text(Asset(type, types));
        return files;
    }

    /// <summary>Writes every schema into a folder (made when missing) and removes schema files of types that are gone.</summary>
    public static IReadOnlyCollection<string> Write(string folder, IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var files = Generate(assemblies);
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.EnumerateFiles(folder, "*" + Suffix))
            if (!files.ContainsKey(Path.GetFileName(stale))) File.Delete(stale);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return files.Keys;
    }

    /// <summary>The schema a content file names: its path under the root decides ("Scenes/Level0.scene.json"); null for none.</summary>
    public static string? FileFor(string relative, string? assetType) =>
        relative == "build.json" ? BuildFile
        : relative.EndsWith(".scene.json", StringComparison.Ordinal) ? SceneFile
        : relative.EndsWith(".template.json", StringComparison.Ordinal) ? TemplateFile
        : relative.EndsWith(".asset.json", StringComparison.Ordinal) && assetType is not null ? AssetFile(assetType)
        : null;

    private static JsonObject Build(IReadOnlyList<Type> types)
    {
        var schemas = new FieldSchemas(types);
        var physics = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "the physics settings of the project",
            ["properties"] = new JsonObject
            {
                ["queriesHitTriggers"] = new JsonObject { ["type"] = "boolean", ["description"] = "whether ray casts hit trigger colliders" },
                ["gravity"] = schemas.Value(typeof(System.Numerics.Vector3), []),
            },
            ["additionalProperties"] = false,
        };
        var properties = new JsonObject
        {
            ["$schema"] = SchemaKey(),
            ["scenes"] = new JsonObject
            {
                ["type"] = "array",
                ["description"] = "the scenes by build index: the first is where the game starts",
                ["items"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
            },
            ["physics"] = physics,
        };
        return Root("Vantrel build list", "build.json: the scenes of the build and the project's settings", schemas, properties, "scenes");
    }

    private static JsonObject Scene(IReadOnlyList<Type> types)
    {
        var schemas = new FieldSchemas(types);
        var installers = new JsonArray();
        foreach (var name in types
                     .Where(t => typeof(IInstaller).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                     .Select(ContentTypes.NameOf).Order(StringComparer.Ordinal))
            installers.Add(name);
        var context = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "the scene's container: its installers, run in order",
            ["properties"] = new JsonObject
            {
                ["installers"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject
                    {
                        ["anyOf"] = new JsonArray(
                            new JsonObject { ["enum"] = installers, ["description"] = "a plain installer by type name" },
                            schemas.IdReference()),
                    },
                },
            },
            ["additionalProperties"] = false,
        };
        var properties = new JsonObject
        {
            ["$schema"] = SchemaKey(),
            ["context"] = context,
            ["objects"] = new JsonObject { ["type"] = "array", ["description"] = "the scene's root objects", ["items"] = SceneObject(schemas) },
        };
        return Root("Vantrel scene", "X.scene.json: a scene's root objects and its container", schemas, properties, "objects");
    }

    private static JsonObject Template(IReadOnlyList<Type> types)
    {
        var schemas = new FieldSchemas(types);
        var properties = new JsonObject { ["$schema"] = SchemaKey(), ["root"] = SceneObject(schemas) };
        return Root("Vantrel template", "X.template.json: one object tree, copied wherever it is used", schemas, properties, "root");
    }

    private static JsonObject Asset(Type type, IReadOnlyList<Type> types)
    {
        var schemas = new FieldSchemas(types);
        var name = ContentTypes.NameOf(type);
        var properties = new JsonObject
        {
            ["$schema"] = SchemaKey(),
            ["type"] = new JsonObject { ["const"] = name },
            ["name"] = new JsonObject { ["type"] = "string", ["description"] = "the asset's name (the file's name when left out)" },
            ["fields"] = schemas.Ref("asset." + name, () => schemas.Fields(type, [], withTypeName: false)),
        };
        return Root($"Vantrel {name} asset", $"X.asset.json of the data asset type {name}", schemas, properties, "type");
    }

    /// <summary>An object entry: its own properties, components and children (the scheme of the object builder).</summary>
    private static JsonObject SceneObject(FieldSchemas schemas) => schemas.Ref("object", () =>
    {
        var vector2 = schemas.Value(typeof(System.Numerics.Vector2), []);
        var rect = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "makes the transform a rect transform (UI)",
            ["properties"] = new JsonObject
            {
                ["anchorMin"] = vector2.DeepClone(),
                ["anchorMax"] = vector2.DeepClone(),
                ["pivot"] = vector2.DeepClone(),
                ["anchoredPosition"] = vector2.DeepClone(),
                ["sizeDelta"] = vector2.DeepClone(),
            },
            ["additionalProperties"] = false,
        };
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "names the object for references in this file" },
                ["name"] = new JsonObject { ["type"] = "string" },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
                ["position"] = schemas.Value(typeof(System.Numerics.Vector3), [new RangeAttribute(-10000, 10000)]),
                ["rotation"] = schemas.Value(typeof(System.Numerics.Quaternion), []),
                ["scale"] = schemas.Value(typeof(System.Numerics.Vector3), [new RangeAttribute(0.001, 1000)]),
                ["rect"] = rect,
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Component(schemas) },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/object" } },
                ["template"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "makes the object an instance of this template file" },
            },
            ["additionalProperties"] = false,
        };
    });

    /// <summary>A component entry: "type" picks the designer fields that "fields" may set.</summary>
    private static JsonObject Component(FieldSchemas schemas) => schemas.Ref("component", () =>
    {
        var names = new JsonArray();
        var byType = new JsonArray();
        foreach (var type in schemas.Types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !typeof(Transform).IsAssignableFrom(t)))
        {
            var name = ContentTypes.NameOf(type);
            names.Add(name);
            byType.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("type") },
                ["then"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["fields"] = schemas.Ref("component." + name, () => schemas.Fields(type, [], withTypeName: false)) },
                },
            });
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["type"] = new JsonObject { ["enum"] = names },
                ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["enabled"] = new JsonObject { ["type"] = "boolean" },
                ["bind"] = new JsonObject { ["type"] = "boolean", ["description"] = "binds the component in the scene's container as its type and interfaces" },
                ["fields"] = new JsonObject { ["type"] = "object" },
            },
            ["required"] = new JsonArray("type"),
            ["additionalProperties"] = false,
            ["allOf"] = byType,
        };
    });

    private static JsonObject SchemaKey() => new() { ["type"] = "string", ["description"] = "this file's schema, relative to the file; the game ignores it" };

    private static JsonObject Root(string title, string description, FieldSchemas schemas, JsonObject properties, string required)
    {
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = title,
            ["description"] = description + ". Generated from the game's types by --schema: do not edit.",
            ["type"] = "object",
            ["properties"] = properties,
            ["required"] = new JsonArray(required),
            ["additionalProperties"] = false,
        };
        var defs = new JsonObject();
        foreach (var (name, schema) in schemas.Defs) defs[name] = schema;
        if (defs.Count > 0) root["$defs"] = defs;
        return root;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Text(JsonObject schema) => schema.ToJsonString(Indented).ReplaceLineEndings("\n") + "\n";
}
