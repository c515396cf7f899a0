using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;

namespace Vantrel.Tests.Content;

/// <summary>
/// The game's own template and asset folders, copied into a temporary content root and read through a
/// <see cref="ContentStore"/>. Game components whose code lands on another branch (<see cref="LandingTypes"/>)
/// are taken out of the copy only while they are missing or lack the designer field a file sets, and icons
/// only while their sprite file does not exist yet; every such edit is listed in <see cref="Deferred"/>.
/// </summary>
public sealed class GameContentFixture : IDisposable
{
    /// <summary>Folders of the game's content that these tests read.</summary>
    public static readonly string[] Folders = ["ItemTypes", "Items", "Characters", "Props", "Effects", "Animation", "Sprites"];

    /// <summary>Game components that content refers to before their code is on this branch.</summary>
    public static readonly HashSet<string> LandingTypes = new(StringComparer.Ordinal) { "Person", "CharacterMover", "BombController", "Suitcase" };

    private readonly ContentFixture _content = new();

    public GameContentFixture(params (string Path, string Text)[] extraFiles)
    {
        GameContentTypes.RegisterAll();
        SourceRoot = ContentStore.FindDefaultRoot();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(SourceRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(SourceRoot, file).Replace('\\', '/');
                if (relative.EndsWith(".json", StringComparison.Ordinal))
                    _content.Write(relative, Defer(relative, File.ReadAllText(file)));
                else
                {
                    var target = Path.Combine(_content.Root, relative);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target, overwrite: true);
                }
            }
        }
        var scenes = new List<string>();
        foreach (var (path, text) in extraFiles)
        {
            _content.Write(path, text);
            if (path.EndsWith(ContentStore.SceneExtension, StringComparison.Ordinal))
                scenes.Add(path[..^ContentStore.SceneExtension.Length]);
        }
        Store = _content.Open(scenes.ToArray());
    }

    public string SourceRoot { get; }
    public ContentStore Store { get; }
    public EngineHost Host => _content.Host;
    public MemoryLogSink Log => _content.Log;

    /// <summary>What was taken out of the copy, as "file: what".</summary>
    public List<string> Deferred { get; } = new();

    /// <summary>The content paths (without extension) of the files of one kind in a folder of the real content.</summary>
    public static IEnumerable<string> PathsIn(string folder, string extension)
    {
        var root = ContentStore.FindDefaultRoot();
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^extension.Length])
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The file as JSON, from the real content folder.</summary>
    public static JsonNode ReadSource(string relative) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentStore.FindDefaultRoot(), relative)),
            documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })!;

    /// <summary>Runs whole frames of 1/60 s.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Frame(1f / 60f);
    }

    private string Defer(string relative, string text)
    {
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (node is not JsonObject root) return text;
        if (root["root"] is JsonObject templateRoot) DeferObject(relative, templateRoot);
        if (root["objects"] is JsonArray objects)
            foreach (var o in objects)
                if (o is JsonObject obj) DeferObject(relative, obj);
        if (root["fields"] is JsonObject fields && fields["_icon"] is JsonObject icon &&
            icon["asset"]?.GetValue<string>() is { } sprite && !File.Exists(Path.Combine(SourceRoot, sprite)))
        {
            fields.Remove("_icon");
            Deferred.Add($"{relative}: icon {sprite}");
        }
        return root.ToJsonString();
    }

    private void DeferObject(string relative, JsonObject obj)
    {
        if (obj["components"] is JsonArray components)
        {
            for (var i = components.Count - 1; i >= 0; i--)
            {
                if (components[i] is not JsonObject component || component["type"]?.GetValue<string>() is not { } type) continue;
                if (!LandingTypes.Contains(type)) continue;
                if (!ContentTypes.TryGet(type, out var registered))
                {
                    components.RemoveAt(i);
                    Deferred.Add($"{relative}: component {type}");
                    continue;
                }
                if (component["fields"] is not JsonObject fields) continue;
                foreach (var name in fields.Select(f => f.Key).ToList())
                {
                    if (DesignerFields.Of(registered).ContainsKey(name)) continue;
                    fields.Remove(name);
                    Deferred.Add($"{relative}: field {type}.{name}");
                }
            }
        }
        if (obj["children"] is JsonArray children)
            foreach (var child in children)
                if (child is JsonObject c) DeferObject(relative, c);
    }

    public void Dispose() => _content.Dispose();
}
