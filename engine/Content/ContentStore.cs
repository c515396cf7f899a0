using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// Loads content by path from one root folder: the build list, scenes, templates and data assets. Assets and
/// templates are loaded once and shared. Every error names the file, the object path and the field. Composes the
/// four parts that do the work: the file reader, the cache with its reload graph, the scene builder and the validator.
/// </summary>
public sealed class ContentStore
{
    public const string SceneExtension = ".scene.json";
    public const string TemplateExtension = ".template.json";
    public const string AssetExtension = ".asset.json";

    /// <summary>How deep templates and assets may include one another (a template's child from a template, an asset's field from an asset).</summary>
    public const int MaxNesting = 32;

    private readonly ContentFileReader _reader;
    private readonly ContentCache _cache;
    private readonly SceneBuilder _scenes;
    private readonly ContentValidator _validator;

    public ContentStore(EngineHost host, string root)
    {
        Host = host;
        _reader = new ContentFileReader(root, Files);
        _cache = new ContentCache(this, _reader);
        _scenes = new SceneBuilder(this, _reader);
        _validator = new ContentValidator(this, _reader, _cache);
    }

    internal EngineHost Host { get; }
    public string Root => _reader.Files.Root;

    /// <summary>The files read so far and their hashes.</summary>
    public ContentFileHashes Files { get; } = new();

    /// <summary>Cached assets that <see cref="DropChanged"/> forgot; whoever keeps resources for an asset (a texture, a sound) lets them go.</summary>
    public event Action<DataAsset>? AssetDropped;

    /// <summary>What the game needs of its build list and of the scene at each build index; none by default.</summary>
    public IBuildRules? BuildRules { get; set; }

    /// <summary>Runs the scene's installers and injects its components; supplied by the injection layer.</summary>
    internal Action<Scene, SceneContextRequest>? SceneInjector { get; set; }

    /// <summary>
    /// Loads files of one extension (".png", ".wav") as assets: the loader gets the asset's name, the file's full
    /// path and its bytes. A file that fails to load is remembered as failed and not read again.
    /// </summary>
    public void RegisterFileLoader(string extension, Func<ContentStore, string, string, byte[], DataAsset> loader) =>
        _reader.RegisterFileLoader(extension, loader);

    /// <summary>
    /// Finds the content root from the executable's folder, whatever the working directory: "content" beside the
    /// executable (a release), else the nearest "content" folder above it (the build output of a source checkout);
    /// when none holds a build list, "content" beside the executable, which the load's error then names.
    /// </summary>
    public static string FindDefaultRoot() => FindDefaultRoot(AppContext.BaseDirectory);

    /// <summary>As <see cref="FindDefaultRoot()"/>, from the executable folder <paramref name="executableFolder"/>.</summary>
    public static string FindDefaultRoot(string executableFolder)
    {
        for (var dir = new DirectoryInfo(executableFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildListFile.FileName))) return candidate;
        }
        return Path.Combine(Path.GetFullPath(executableFolder), "content");
    }

    /// <summary>How messages name the content folder: relative to the working directory when inside it, else in full.</summary>
    public string DisplayRoot => _reader.Files.DisplayRoot;

    /// <summary>The scene paths of the build list as last loaded; empty before.</summary>
    public IReadOnlyList<string> BuildList { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Reads the build list: its scenes (kept as <see cref="BuildList"/>) and the physics settings, which the caller
    /// applies to its host.
    /// </summary>
    /// <exception cref="ContentException">The file is broken or breaks a build rule.</exception>
    public BuildListFile LoadBuildList()
    {
        var buildList = BuildListFile.Read(_reader, BuildRules);
        BuildList = buildList.Scenes;
        return buildList;
    }

    /// <summary>Loads a data asset (".asset.json", or a registered file type such as ".png").</summary>
    public T LoadAsset<T>(string path) where T : DataAsset =>
        (T)_cache.Load(errors => _cache.TryLoadAssetFor(path, typeof(T), new FileScope(_reader.Files.DisplayName(path), errors), "", ""))!;

    /// <summary>Loads a template's root (dormant, never active itself). Throws when the file is missing or broken.</summary>
    public SceneObject LoadTemplate(string path) =>
        _cache.Load(errors => _cache.TryLoadTemplateFor(path, new FileScope(_reader.Files.DisplayName(path + TemplateExtension), errors), "", ""))!;

    /// <summary>A resource load: the template at the path, or null when there is no such file.</summary>
    public SceneObject? TryLoadTemplate(string path)
    {
        if (!IsSafePath(path) || !_reader.Files.Exists(path + TemplateExtension)) return null;
        return LoadTemplate(path);
    }

    /// <summary>Builds a scene from its file (the scene's path in the build list); throws on any content error.</summary>
    public void BuildScene(Scene scene) => BuildScene(scene, activate: true);

    internal void BuildScene(Scene scene, bool activate)
    {
        var roots = _cache.Load(errors => _scenes.Build(scene, activate, errors));
        if (!activate) return;
        foreach (var root in roots)
            if (!root.IsDestroyed) Lifecycle.ActivateBuild(root);
    }

    /// <summary>Adds every loaded asset of type <typeparamref name="T"/> to the list.</summary>
    internal void CollectLoadedAssets<T>(List<T> into) where T : DataAsset => _cache.CollectAssets(into);

    internal DataAsset? TryLoadAssetFor(string path, Type expected, FileScope referrer, string objectPath, string field, JsonElement? at = null) =>
        _cache.TryLoadAssetFor(path, expected, referrer, objectPath, field, at);

    internal SceneObject? TryLoadTemplateFor(string path, FileScope referrer, string objectPath, string field, JsonElement? at = null) =>
        _cache.TryLoadTemplateFor(path, referrer, objectPath, field, at);

    /// <summary>
    /// Forgets the cached assets and templates whose files changed on disk since they were read, and every cached one
    /// whose loading used them, so that the next load reads them again. Returns the changed files (paths under the root).
    /// </summary>
    public IReadOnlyList<string> DropChanged()
    {
        var dropped = new List<DataAsset>();
        var changed = _cache.DropChanged(dropped);
        foreach (var asset in dropped) AssetDropped?.Invoke(asset);
        return changed;
    }

    /// <summary>Cached assets and templates (live and failed ones), for leak checks.</summary>
    public int CachedCount => _cache.CachedCount;

    /// <summary>Loads every scene of the build list and every template and asset under the root; returns all problems.</summary>
    public IReadOnlyList<ContentError> ValidateAll() => _validator.ValidateAll();

    /// <summary>
    /// Loads the build list and builds every scene it names as <see cref="ValidateAll"/> does (not its other templates
    /// and assets): what a run checks before it plays, so that a broken later level stops it before the first one plays.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateBuildList() => _validator.ValidateBuildList();

    /// <summary>
    /// Loads one content file as validation does: the build list, a scene (built, not started; held to the build
    /// rules at its index in the build list as last loaded), a template, an asset or a sound or sprite file.
    /// </summary>
    /// <exception cref="ContentException">The file, or what it refers to, is broken.</exception>
    public void ValidateFile(string relative) => _validator.ValidateFile(relative);

    /// <summary>
    /// Parses every JSON file of a content folder into the documents the stores of this process share
    /// (<see cref="SharedContent"/>), on a background thread: a store that loads one later finds it parsed. It is only a
    /// head start: a store still reads and hashes every file it loads, and a file with problems is not kept, so its
    /// errors come when a store loads it.
    /// </summary>
    public static void ParseAheadInBackground(string root) =>
        new Thread(() => ParseAhead(root)) { IsBackground = true, Name = "Content parsed ahead" }.Start();

    internal static void ParseAhead(string root) => ContentFileReader.ParseAhead(root);

    /// <summary>A relative path inside the root: no rooted paths, no ".." segments, no control characters.</summary>
    public static bool IsSafePath(string path) =>
        path.Length > 0 && !path.Any(char.IsControl) && !Path.IsPathRooted(path) && !path.Contains('\\') &&
        !path.Split('/').Any(segment => segment is ".." or "." or "");
}
