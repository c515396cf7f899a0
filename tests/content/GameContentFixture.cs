using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;

namespace Vantrel.Tests.Content;

/// <summary>
/// The game's own template and asset folders, copied into a temporary content root (with any scenes a test adds)
/// and read through a <see cref="ContentStore"/>.
/// </summary>
public sealed class GameContentFixture : IDisposable
{
    /// <summary>Folders of the game's content that these tests read.</summary>
    public static readonly string[] Folders = ["ItemTypes", "Items", "Characters", "Props", "Effects", "Animation", "Sprites", "Sounds", "Audio"];

    /// <summary>
    /// How deep a resting body settles into what carries it: the physics engine corrects no penetration below this.
    /// Item colliders stand this far proud of their meshes on every side, so that a resting item touches its support.
    /// </summary>
    public const float RestingPenetration = PhysicsWorld.RestingPenetration;

    private readonly ContentFixture _content = new();

    public GameContentFixture(params (string Path, string Text)[] scenes)
    {
        GameContentTypes.RegisterAll();
        SourceRoot = ContentStore.FindDefaultRoot();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(SourceRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_content.Root, Path.GetRelativePath(SourceRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
        foreach (var (path, text) in scenes) _content.Write(path, text);
        Store = _content.Open(scenes.Select(s => s.Path[..^ContentStore.SceneExtension.Length]).ToArray());
    }

    public string SourceRoot { get; }
    public ContentStore Store { get; }
    public EngineHost Host => _content.Host;
    public MemoryLogSink Log => _content.Log;

    /// <summary>The roots of the scene that the last load made active.</summary>
    public IReadOnlyList<SceneObject> Roots => Host.Scenes.ActiveScene.Roots;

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

    /// <summary>Every curve path of the controller's clips that names no object beneath the animator.</summary>
    public static IEnumerable<string> UnresolvedCurvePaths(Animator animator) =>
        animator.ActiveController!.States
            .Where(s => s.Clip is not null)
            .SelectMany(s => s.Clip!.Curves)
            .Select(c => c.Path)
            .Where(p => animator.Transform.FindPath(p) is null);

    /// <summary>Runs whole frames of 1/60 s.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Frame(1f / 60f);
    }

    public void Dispose() => _content.Dispose();
}
