using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Vantrel.Engine;

/// <summary>
/// Loads content by path from one root folder: the build list, scenes, templates and data assets. Assets and
/// templates are loaded once and shared. Every error names the file, the object path and the field.
/// </summary>
public sealed class ContentStore
{
    public const string SceneExtension = ".scene.json";
    public const string TemplateExtension = ".template.json";
    public const string AssetExtension = ".asset.json";

    /// <summary>How deep templates and assets may include one another (a template's child from a template, an asset's field from an asset).</summary>
    public const int MaxNesting = 32;

    // "$schema" names the file's JSON Schema for editors (ContentSchemas); the loader ignores it.
    private static readonly string[] SceneKeys = ["$schema", "objects", "context"];
    private static readonly string[] TemplateKeys = ["$schema", "root"];
    private static readonly string[] AssetKeys = ["$schema", "type", "name", "fields"];
    private static readonly string[] ContextKeys = ["installers"];

    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false, // a property given twice would silently lose one of its values
    };

    private static readonly JsonReaderOptions TextOptions = new()
    {
        AllowTrailingCommas = JsonOptions.AllowTrailingCommas,
        CommentHandling = JsonOptions.CommentHandling,
        MaxDepth = 64,
    };

    private readonly Dictionary<string, DataAsset?> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ContentStore, string, string, byte[], DataAsset>> _fileLoaders = new(StringComparer.OrdinalIgnoreCase);
    // The built-in file types whose decoded data every store shares (SharedContent): a store's asset from another's.
    private readonly Dictionary<string, Func<DataAsset, string, DataAsset>> _reusers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ContentError> _failedFiles = new(StringComparer.Ordinal);
    private readonly ContentFiles _files;

    private readonly List<(string Path, bool IsTemplate)> _newlyCached = new();
    // For each cached file, the cached files whose loading used it (they must be dropped with it), and the file being loaded now.
    private readonly Dictionary<string, HashSet<string>> _usedBy = new(StringComparer.Ordinal);
    private readonly Stack<string> _loadingFiles = new();

    // During ValidateAll: the template and asset files the current load has read, and whether it went too deep.
    // The files of a load that went too deep are not loaded again on their own, so a long chain costs its length.
    private HashSet<string>? _readThisLoad;
    private bool _tooDeepThisLoad;
    private List<ContentError> _errors = new();
    private int _depth;

    public ContentStore(EngineHost host, string root)
    {
        Host = host;
        _files = new ContentFiles(root);
        RegisterFileLoader(".wav", static (_, name, _, bytes) => WavFile.Read(name, bytes));
        RegisterFileLoader(".png", static (_, name, file, bytes) => Sprite.FromPng(name, file, bytes));
        _reusers[".wav"] = static (decoded, name) => new AudioClip(name, ((AudioClip)decoded).Samples, ((AudioClip)decoded).SampleRate);
    }

    public EngineHost Host { get; }
    public string Root => _files.Root;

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
    public void RegisterFileLoader(string extension, Func<ContentStore, string, string, byte[], DataAsset> loader)
    {
        _fileLoaders[extension] = loader;
        _reusers.Remove(extension);
    }

    /// <summary>
    /// Finds the content root: the nearest "content" folder above the app's base directory, then above the working
    /// directory (when there still is one), else "content" beside the app.
    /// </summary>
    public static string FindDefaultRoot()
    {
        var starts = new List<string> { AppContext.BaseDirectory };
        if (ContentFiles.WorkingDirectory() is { } working) starts.Add(working);
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        }
        return Path.Combine(starts[^1], "content");
    }

    /// <summary>How messages name the content folder: relative to the working directory when inside it, else in full.</summary>
    public string DisplayRoot => _files.DisplayRoot;

    /// <summary>The scene paths of the build list as last loaded; empty before.</summary>
    public IReadOnlyList<string> BuildList { get; private set; } = Array.Empty<string>();

    public IReadOnlyList<string> LoadBuildList()
    {
        var file = DisplayName("build.json");
        var errors = new List<ContentError>();
        var scope = new FileScope(file, errors);
        var scenes = new List<string>();
        var doc = ReadJson("build.json", file, errors, out var text);
        scope.Text = text;
        if (doc is not null)
        {
            if (!doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                scope.Error("", "scenes", "expected an array of scene paths", list.ValueKind == JsonValueKind.Undefined ? null : list);
            else
                foreach (var s in list.EnumerateArray())
                {
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        scope.Error("", "scenes", $"expected a scene path, got {ContentReader.Describe(s)}", s);
                        continue;
                    }
                    var path = s.GetString()!;
                    if (!IsSafePath(path)) scope.Error("", "scenes", $"'{path}' is not a content path", s);
                    else if (!_files.Exists(path + SceneExtension))
                        scope.Error("", "scenes", $"no scene file '{path}{SceneExtension}'", s);
                    scenes.Add(path);
                }
            if (doc.RootElement.TryGetProperty("physics", out var physics)) ReadPhysicsSettings(physics, file, errors);
            if (errors.Count == 0 && BuildRules is not null) CheckBuildList(scenes, file, errors);
        }
        if (errors.Count > 0) throw new ContentException(errors);
        BuildList = scenes;
        return scenes;
    }

    private void CheckBuildList(List<string> scenes, string file, List<ContentError> errors)
    {
        try
        {
            BuildRules!.CheckBuildList(scenes, message => errors.Add(new ContentError(file, "", "scenes", message)));
        }
        catch (Exception e)
        {
            errors.Add(new ContentError(file, "", "scenes", $"cannot check the build list: {e.Message}"));
        }
    }

    /// <summary>The project's physics settings: <c>"physics": { "queriesHitTriggers": false, "gravity": [0, -9.81, 0] }</c>.</summary>
    private void ReadPhysicsSettings(JsonElement physics, string file, List<ContentError> errors)
    {
        if (physics.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "", "physics", "expected an object"));
            return;
        }
        foreach (var setting in physics.EnumerateObject())
        {
            var field = "physics." + setting.Name;
            try
            {
                switch (setting.Name)
                {
                    case "queriesHitTriggers" when setting.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        Host.Physics.QueriesHitTriggers = setting.Value.GetBoolean();
                        break;
                    case "queriesHitTriggers":
                        errors.Add(new ContentError(file, "", field, "expected true or false"));
                        break;
                    case "gravity":
                        Host.Physics.Gravity = ContentReader.ReadVector3(setting.Value);
                        break;
                    default:
                        errors.Add(new ContentError(file, "", field, "unknown setting (queriesHitTriggers, gravity)"));
                        break;
                }
            }
            catch (ContentReadException e)
            {
                errors.Add(new ContentError(file, "", field, e.Message));
            }
        }
    }

    /// <summary>Loads a data asset (".asset.json", or a registered file type such as ".png").</summary>
    public T LoadAsset<T>(string path) where T : DataAsset =>
        (T)Load(errors => TryLoadAssetFor(path, typeof(T), new FileScope(DisplayName(path), errors), "", ""))!;

    /// <summary>Loads a template's root (dormant, never active itself). Throws when the file is missing or broken.</summary>
    public SceneObject LoadTemplate(string path) =>
        Load(errors => TryLoadTemplateFor(path, new FileScope(DisplayName(path + TemplateExtension), errors), "", ""))!;

    /// <summary>A resource load: the template at the path, or null when there is no such file.</summary>
    public SceneObject? TryLoadTemplate(string path)
    {
        if (!IsSafePath(path) || !_files.Exists(path + TemplateExtension)) return null;
        return LoadTemplate(path);
    }

    /// <summary>Builds a scene from its file (the scene's path in the build list); throws on any content error.</summary>
    public void BuildScene(Scene scene) => BuildScene(scene, activate: true);

    internal void BuildScene(Scene scene, bool activate)
    {
        var roots = Load(errors => BuildSceneObjects(scene, activate, errors));
        if (!activate) return;
        foreach (var root in roots)
            if (!root.IsDestroyed) Lifecycle.ActivateBuild(root);
    }

    private List<SceneObject> BuildSceneObjects(Scene scene, bool activate, List<ContentError> errors)
    {
        var file = DisplayName(scene.Path + SceneExtension);
        var scope = new FileScope(file, errors);
        var roots = new List<SceneObject>();
        var request = new SceneContextRequest(scope);
        var doc = ReadJson(scene.Path + SceneExtension, file, errors, out var text);
        scope.Text = text;
        if (doc is not null)
        {
            ReportUnknownProperties(doc.RootElement, scope, "", SceneKeys, "unknown scene property");
            var builder = new ObjectBuilder(this, scope);
            if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                errors.Add(new ContentError(file, "", "objects", "a scene needs an \"objects\" array"));
            else
            {
                var index = 0;
                foreach (var o in objects.EnumerateArray())
                    if (builder.Build(o, null, scene, "", $"objects[{index++}]") is { } root) roots.Add(root);
            }
            builder.ApplyFields();
            if (doc.RootElement.TryGetProperty("context", out var context)) ReadContext(context, scope, request);
            if (errors.Count == 0) CheckScene(scene, request);
        }
        try
        {
            if (errors.Count == 0 && SceneInjector is not null && activate) SceneInjector(scene, request);
        }
        catch (ContentException e)
        {
            errors.AddRange(e.Errors);
        }
        if (errors.Count > 0)
            foreach (var root in roots) root.Destroy();
        return roots;
    }

    /// <summary>Runs the scene's own checks (its <see cref="ISceneChecked"/> components), then the build's rule for its index.</summary>
    private void CheckScene(Scene scene, SceneContextRequest request)
    {
        var check = new SceneCheck(this, scene, request);
        foreach (var component in check.FindAll<ISceneChecked>())
        {
            try
            {
                component.CheckScene(check);
            }
            catch (Exception e)
            {
                check.Report((Component)component, "", $"cannot check the scene: {e.Message}");
            }
        }
        if (BuildRules is null || scene.BuildIndex < 0) return;
        try
        {
            BuildRules.CheckScene(check);
        }
        catch (Exception e)
        {
            check.Report((SceneObject?)null, "", $"cannot check the scene: {e.Message}");
        }
    }

    private static void ReadContext(JsonElement context, FileScope scope, SceneContextRequest request)
    {
        request.HasContext = true;
        if (context.ValueKind != JsonValueKind.Object)
        {
            scope.Error("context", "", $"expected an object, got {ContentReader.Describe(context)}", context);
            return;
        }
        ReportUnknownProperties(context, scope, "context", ContextKeys, "unknown context property");
        if (!context.TryGetProperty("installers", out var installers) || installers.ValueKind != JsonValueKind.Array)
        {
            scope.Error("context", "installers", "expected an array of installer type names or {\"ref\": id} entries");
            return;
        }
        var index = 0;
        foreach (var entry in installers.EnumerateArray())
        {
            var field = $"installers[{index++}]";
            if (entry.ValueKind == JsonValueKind.String)
            {
                var name = entry.GetString()!;
                if (!ContentTypes.TryGet(name, out var type) || !typeof(IInstaller).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
                    scope.Error("context", field, $"unknown or unregistered installer type '{name}'", entry);
                else request.Installers.Add(type);
            }
            else if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("ref", out var id))
            {
                try
                {
                    var installer = scope.Resolve(ContentReader.ReadText(id, "an id string"), typeof(Component), "context", field, report: true);
                    if (installer is IInstaller i) request.Installers.Add(i);
                    else scope.Error("context", field, $"id '{id.GetString()}' is not a scene installer", entry);
                }
                catch (ContentReadException e)
                {
                    scope.Error("context", field, e.Message, entry);
                }
            }
            else scope.Error("context", field, "expected an installer type name or {\"ref\": id}", entry);
        }
    }

    internal DataAsset? TryLoadAssetFor(string path, Type expected, FileScope referrer, string objectPath, string field, JsonElement? at = null)
    {
        if (!IsSafePath(path))
        {
            referrer.Error(objectPath, field, $"'{path}' is not a content path", at);
            return null;
        }
        var fileKey = AssetFileOf(path);
        NoteUse(fileKey);
        if (!_assets.TryGetValue(path, out var asset))
        {
            if (TooDeep(fileKey, referrer, objectPath, field, at)) return null;
            _loadingFiles.Push(fileKey);
            _readThisLoad?.Add(fileKey);
            try
            {
                asset = LoadAssetFile(path, referrer, objectPath, field, at);
            }
            finally
            {
                _loadingFiles.Pop();
            }
            if (asset is not null) CacheAsset(path, asset);
        }
        if (asset is null) return null;
        if (!expected.IsInstanceOfType(asset))
        {
            referrer.Error(objectPath, field, $"asset '{path}' is a '{ContentTypes.NameOf(asset.GetType())}', not a '{expected.Name}'", at);
            return null;
        }
        return asset;
    }

    private DataAsset? LoadAssetFile(string path, FileScope referrer, string objectPath, string field, JsonElement? at = null)
    {
        var extension = Path.GetExtension(path);
        if (extension.Length > 0 && _fileLoaders.TryGetValue(extension, out var loader))
        {
            if (_failedFiles.TryGetValue(path, out var failure))
            {
                _errors.Add(failure);
                return null;
            }
            try
            {
                if (_files.LocateOrThrow(path) is not { } real)
                {
                    referrer.Error(objectPath, field, $"no file '{DisplayName(path)}'", at);
                    return null;
                }
                var name = Path.GetFileNameWithoutExtension(path);
                var buffer = ContentFiles.ReadRented(real, out var length);
                DataAsset loaded;
                string hash;
                try
                {
                    var bytes = buffer.AsSpan(0, length);
                    hash = ContentFileHashes.Hash(bytes);
                    var reuse = _reusers.GetValueOrDefault(extension);
                    if (reuse is not null && SharedContent.TryGet<DataAsset>(real, hash, out var decoded)) loaded = reuse(decoded, name);
                    else
                    {
                        loaded = loader(this, name, real, bytes.ToArray());
                        if (reuse is not null) SharedContent.Keep(real, hash, loaded);
                    }
                }
                finally
                {
                    ContentFiles.Return(buffer);
                }
                loaded.Path = path;
                Files.Record(path, hash);
                return loaded;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                failure = new ContentError(DisplayName(path), "", "", $"cannot read the file: {e.Message}");
                _failedFiles[path] = failure;
                _errors.Add(failure);
                return null;
            }
        }

        var file = DisplayName(path + AssetExtension);
        if (!_files.Exists(path + AssetExtension))
        {
            referrer.Error(objectPath, field, $"no asset file '{file}'", at);
            return null;
        }
        return ReadAssetFile(path, file);
    }

    /// <summary>Reports a file that, loaded now, would nest deeper than <see cref="MaxNesting"/> files; names the chain.</summary>
    private bool TooDeep(string file, FileScope referrer, string objectPath, string field, JsonElement? at = null)
    {
        if (_loadingFiles.Count < MaxNesting) return false;
        _tooDeepThisLoad = true;
        var outermostFirst = _loadingFiles.Reverse().ToList();
        var chain = $"{string.Join(" > ", outermostFirst.Take(3))} > ... > {string.Join(" > ", outermostFirst.TakeLast(2))}";
        referrer.Error(objectPath, field, $"'{file}' would nest more than {MaxNesting} templates and assets deep: {chain} > {file}", at);
        return true;
    }

    private DataAsset? ReadAssetFile(string path, string file)
    {
        var scope = new FileScope(file, _errors);
        var doc = ReadJson(path + AssetExtension, file, _errors, out var text);
        scope.Text = text;
        if (doc is null) return null;
        var root = doc.RootElement;
        ReportUnknownProperties(root, scope, "", AssetKeys, "unknown asset property");
        if (!root.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            scope.Error("", "type", "an asset file needs a \"type\" name");
            return null;
        }
        var typeName = typeJson.GetString()!;
        if (!ContentTypes.TryGet(typeName, out var type))
        {
            scope.Error("", "type", $"unknown or unregistered asset type '{typeName}'", typeJson);
            return null;
        }
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            scope.Error("", "type", $"'{typeName}' is not a data asset type", typeJson);
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = Path.GetFileName(path);
        if (root.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) asset.Name = name.GetString()!;
            else scope.Error("", "name", $"expected a string, got {ContentReader.Describe(name)}", name);
        }
        asset.Path = path;
        CacheAsset(path, asset); // registered before its fields, so assets may refer to each other
        var reader = new ContentReader(this, scope);
        if (root.TryGetProperty("fields", out var fields)) reader.SetFields(asset, fields, "", "");
        reader.CheckRequired(asset, "", "");
        return asset;
    }

    internal SceneObject? TryLoadTemplateFor(string path, FileScope referrer, string objectPath, string field, JsonElement? at = null)
    {
        if (!IsSafePath(path))
        {
            referrer.Error(objectPath, field, $"'{path}' is not a content path", at);
            return null;
        }
        var fileKey = path + TemplateExtension;
        NoteUse(fileKey);
        if (_templates.TryGetValue(path, out var cached)) return cached;
        var file = DisplayName(fileKey);
        if (_loadingFiles.Contains(fileKey))
        {
            referrer.Error(objectPath, field, $"template '{path}' contains itself", at);
            return null;
        }
        if (!_files.Exists(fileKey))
        {
            referrer.Error(objectPath, field, $"no template file '{file}'", at);
            return null;
        }
        if (TooDeep(fileKey, referrer, objectPath, field, at)) return null;
        _loadingFiles.Push(fileKey);
        _readThisLoad?.Add(fileKey);
        try
        {
            var template = ReadTemplateFile(path, file);
            // A failed template stays cached as null for the rest of this load, so further references do not repeat its errors.
            CacheTemplate(path, template);
            return template;
        }
        finally
        {
            _loadingFiles.Pop();
        }
    }

    private SceneObject? ReadTemplateFile(string path, string file)
    {
        var before = _errors.Count;
        var scope = new FileScope(file, _errors);
        var doc = ReadJson(path + TemplateExtension, file, _errors, out var text);
        scope.Text = text;
        if (doc is null) return null;
        ReportUnknownProperties(doc.RootElement, scope, "", TemplateKeys, "unknown template property");
        if (!doc.RootElement.TryGetProperty("root", out var rootJson))
        {
            scope.Error("", "root", "a template needs a \"root\" object");
            return null;
        }
        if (rootJson.ValueKind != JsonValueKind.Object)
        {
            scope.Error("", "root", $"expected an object, got {ContentReader.Describe(rootJson)}", rootJson);
            return null;
        }
        var builder = new ObjectBuilder(this, scope);
        var root = builder.Build(rootJson, null, null, "", "root");
        if (root is not null) CacheTemplate(path, root); // its own fields may refer to it
        builder.ApplyFields();
        if (_errors.Count == before) return root;
        root?.Destroy();
        return null;
    }

    /// <summary>
    /// Forgets the cached assets and templates whose files changed on disk since they were read, and every cached one
    /// whose loading used them, so that the next load reads them again. Returns the changed files (paths under the root).
    /// </summary>
    public IReadOnlyList<string> DropChanged()
    {
        var changed = Files.ChangedOnDisk(Root);
        _failedFiles.Clear(); // a file that could not be read may have been mended: try it again
        var drop = new Queue<string>(changed);
        var dropped = new HashSet<string>(StringComparer.Ordinal);
        var assets = new List<DataAsset>();
        while (drop.TryDequeue(out var file))
        {
            if (!dropped.Add(file)) continue;
            Files.Forget(file);
            if (_usedBy.Remove(file, out var users))
                foreach (var user in users) drop.Enqueue(user);
            if (file.EndsWith(TemplateExtension, StringComparison.Ordinal))
            {
                if (_templates.Remove(file[..^TemplateExtension.Length], out var template) && template is { IsDestroyed: false }) template.Destroy();
            }
            else if (_assets.Remove(file.EndsWith(AssetExtension, StringComparison.Ordinal) ? file[..^AssetExtension.Length] : file, out var asset) && asset is not null)
                assets.Add(asset);
        }
        foreach (var asset in assets) AssetDropped?.Invoke(asset);
        return changed;
    }

    /// <summary>Cached assets and templates (live and failed ones), for leak checks.</summary>
    public int CachedCount => _assets.Count + _templates.Count;

    private string AssetFileOf(string path) =>
        Path.GetExtension(path) is { Length: > 0 } extension && _fileLoaders.ContainsKey(extension) ? path : path + AssetExtension;

    /// <summary>Notes that the file being loaded now (if any) uses a cached file.</summary>
    private void NoteUse(string file)
    {
        if (_loadingFiles.Count == 0) return;
        var user = _loadingFiles.Peek();
        if (user == file) return;
        if (!_usedBy.TryGetValue(file, out var users)) _usedBy[file] = users = new HashSet<string>(StringComparer.Ordinal);
        users.Add(user);
    }

    /// <summary>Loads every scene of the build list and every template and asset under the root; returns all problems.</summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var all = new List<ContentError>();
        var walk = ContentFolderWalk.Run(_files);
        if (walk.Entries.Count == 0 && walk.Problems.Count > 0 && !Directory.Exists(_files.RealRoot))
        {
            all.AddRange(walk.Problems);
            return all;
        }
        var inTooDeepLoads = new HashSet<string>(StringComparer.Ordinal);
        _readThisLoad = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            ValidateBuildList(all, CollectLoad);
            foreach (var entry in walk.Entries)
            {
                var relative = entry.Relative;
                if (inTooDeepLoads.Contains(relative)) continue;
                if (relative.EndsWith(TemplateExtension, StringComparison.Ordinal))
                    CollectLoad(relative, () => TryLoadTemplate(relative[..^TemplateExtension.Length]));
                else if (relative.EndsWith(AssetExtension, StringComparison.Ordinal))
                    CollectLoad(relative, () => LoadAsset<DataAsset>(relative[..^AssetExtension.Length]));
                else if (_fileLoaders.ContainsKey(Path.GetExtension(relative)))
                    CollectLoad(relative, () => LoadAsset<DataAsset>(relative));
            }
            foreach (var problem in walk.Problems)
                if (!all.Contains(problem)) all.Add(problem);
        }
        finally
        {
            _readThisLoad = null;
        }
        return all;

        void CollectLoad(string relative, Action load)
        {
            _readThisLoad.Clear();
            _tooDeepThisLoad = false;
            Collect(all, relative, load);
            if (_tooDeepThisLoad) inTooDeepLoads.UnionWith(_readThisLoad);
        }
    }

    /// <summary>
    /// Loads the build list and builds every scene it names as <see cref="ValidateAll"/> does (not its other templates
    /// and assets): what a run checks before it plays, so that a broken later level stops it before the first one plays.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateBuildList()
    {
        var all = new List<ContentError>();
        ValidateBuildList(all, (relative, load) => Collect(all, relative, load));
        return all;
    }

    private void ValidateBuildList(List<ContentError> all, Action<string, Action> collect)
    {
        IReadOnlyList<string> scenes = Array.Empty<string>();
        Collect(all, "build.json", () => scenes = LoadBuildList());
        for (var i = 0; i < scenes.Count; i++)
        {
            var index = i;
            if (_files.Exists(scenes[i] + SceneExtension)) collect(scenes[i] + SceneExtension, () => ValidateScene(scenes[index], index));
        }
    }

    /// <summary>
    /// Loads one content file as validation does: the build list, a scene (built, not started; held to the build
    /// rules at its index in the build list as last loaded), a template, an asset or a sound or sprite file.
    /// </summary>
    /// <exception cref="ContentException">The file, or what it refers to, is broken.</exception>
    public void ValidateFile(string relative)
    {
        if (relative == "build.json") LoadBuildList();
        else if (relative.EndsWith(SceneExtension, StringComparison.Ordinal))
        {
            var path = relative[..^SceneExtension.Length];
            ValidateScene(path, BuildList.ToList().IndexOf(path));
        }
        else if (relative.EndsWith(TemplateExtension, StringComparison.Ordinal)) LoadTemplate(relative[..^TemplateExtension.Length]);
        else if (relative.EndsWith(AssetExtension, StringComparison.Ordinal)) LoadAsset<DataAsset>(relative[..^AssetExtension.Length]);
        else LoadAsset<DataAsset>(relative);
    }

    private void ValidateScene(string path, int buildIndex)
    {
        var scene = new Scene(Path.GetFileName(path), buildIndex, path) { IsLoaded = true };
        try
        {
            BuildScene(scene, activate: false);
        }
        finally
        {
            for (var j = scene.Roots.Count - 1; j >= 0; j--) scene.Roots[j].Destroy();
            scene.Context?.Dispose();
        }
    }

    /// <summary>Runs one validation load and adds its problems that are not listed yet.</summary>
    private void Collect(List<ContentError> all, string relative, Action load)
    {
        try
        {
            load();
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors)
                if (!all.Contains(error)) all.Add(error);
        }
        catch (Exception e)
        {
            all.Add(new ContentError(DisplayName(relative), "", "", e.Message));
        }
    }

    /// <summary>
    /// Runs one load. Loads started inside it (an asset's fields, a template's children) share its error list; the
    /// outermost throws every error at the end and then forgets all it cached, so nothing half-loaded is reused.
    /// </summary>
    private T Load<T>(Func<List<ContentError>, T> load)
    {
        var outermost = _depth++ == 0;
        if (outermost) _errors = new List<ContentError>();
        var errors = _errors;
        T result;
        try
        {
            result = load(errors);
        }
        catch
        {
            if (outermost) ForgetNewlyCached();
            throw;
        }
        finally
        {
            _depth--;
        }
        if (!outermost) return result;
        if (errors.Count > 0)
        {
            ForgetNewlyCached();
            throw new ContentException(errors.ToList());
        }
        _newlyCached.Clear();
        return result;
    }

    private void CacheAsset(string path, DataAsset asset)
    {
        if (_assets.TryAdd(path, asset)) _newlyCached.Add((path, IsTemplate: false));
    }

    private void CacheTemplate(string path, SceneObject? template)
    {
        if (!_templates.ContainsKey(path)) _newlyCached.Add((path, IsTemplate: true));
        _templates[path] = template;
    }

    private void ForgetNewlyCached()
    {
        foreach (var (path, isTemplate) in _newlyCached)
        {
            if (!isTemplate) _assets.Remove(path);
            else if (_templates.Remove(path, out var template) && template is { IsDestroyed: false }) template.Destroy();
        }
        _newlyCached.Clear();
    }

    /// <summary>
    /// The file's document, and the text it was parsed from (its elements point into it); null after reporting why not.
    /// The document is shared with every store that reads the same bytes (<see cref="SharedContent"/>): read it, never dispose it.
    /// </summary>
    private JsonDocument? ReadJson(string relative, string file, List<ContentError> errors, out ReadOnlyMemory<byte> text)
    {
        var doc = ReadSharedJson(_files, relative, file, errors, out text, out var hash);
        if (hash is not null) Files.Record(relative, hash);
        return doc;
    }

    /// <summary>
    /// Parses every JSON file of a content folder into the documents the stores of this process share
    /// (<see cref="SharedContent"/>), on a background thread: a store that loads one later finds it parsed. It is only a
    /// head start: a store still reads and hashes every file it loads, and a file with problems is not kept, so its
    /// errors come when a store loads it.
    /// </summary>
    public static void ParseAheadInBackground(string root) =>
        new Thread(() => ParseAhead(root)) { IsBackground = true, Name = "Content parsed ahead" }.Start();

    internal static void ParseAhead(string root)
    {
        try
        {
            var files = new ContentFiles(root);
            var scratch = new List<ContentError>();
            foreach (var entry in ContentFolderWalk.Run(files).Entries)
            {
                if (!entry.Relative.EndsWith(".json", StringComparison.Ordinal)) continue;
                if (entry.Relative.EndsWith(ContentSchemas.Suffix, StringComparison.Ordinal)) continue; // for editors; no store reads them
                ReadSharedJson(files, entry.Relative, entry.Relative, scratch, out _, out _);
                scratch.Clear();
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever stops it (a folder that changed, cannot be listed or is not there), the
            // stores load and report what they need as they would without it.
        }
    }

    /// <summary>A JSON file's document, shared when another store parsed the same bytes; <paramref name="hash"/> is set once the file was read.</summary>
    private static JsonDocument? ReadSharedJson(ContentFiles files, string relative, string file, List<ContentError> errors,
        out ReadOnlyMemory<byte> text, out string? hash)
    {
        text = default;
        hash = null;
        JsonDocument doc;
        string real;
        string read;
        ReadOnlyMemory<byte> utf8;
        try
        {
            if (files.LocateOrThrow(relative) is not { } located)
            {
                errors.Add(new ContentError(file, "", "", "file not found"));
                return null;
            }
            real = located;
            var buffer = ContentFiles.ReadRented(real, out var length);
            try
            {
                hash = read = ContentFileHashes.Hash(buffer.AsSpan(0, length));
                if (SharedContent.TryGet<ParsedJson>(real, read, out var parsed))
                {
                    text = parsed.Text;
                    return parsed.Document;
                }
                utf8 = buffer.AsSpan(0, length).ToArray();
            }
            finally
            {
                ContentFiles.Return(buffer);
            }
            if (utf8.Length == 0)
            {
                errors.Add(new ContentError(file, "", "", "not valid JSON: the file is empty (a pipe or a device reads as empty)"));
                return null;
            }
            if (utf8.Span.StartsWith(Utf8ByteOrderMark)) utf8 = utf8[Utf8ByteOrderMark.Length..];
            if (!Utf8.IsValid(utf8.Span))
            {
                errors.Add(new ContentError(file, "", "", $"not valid UTF-8 text (line {FirstInvalidUtf8Line(utf8.Span)})"));
                return null;
            }
            if (JsonTextCheck.Find(utf8.Span, TextOptions) is { } problem)
            {
                errors.Add(new ContentError(file, problem.ObjectPath, problem.Field, problem.Message));
                return null;
            }
            doc = JsonDocument.Parse(utf8, JsonOptions);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            errors.Add(new ContentError(file, "", "", $"not valid JSON{line}: {e.Message.Split(". ")[0].TrimEnd('.')}"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "", "", $"cannot read the file: {e.Message}"));
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "", "", $"expected a JSON object, got {ContentReader.Describe(doc.RootElement)}"));
            doc.Dispose();
            return null;
        }
        SharedContent.Keep(real, read, new ParsedJson(doc, utf8));
        text = utf8;
        return doc;
    }

    private static int FirstInvalidUtf8Line(ReadOnlySpan<byte> utf8)
    {
        var line = 1;
        while (Rune.DecodeFromUtf8(utf8, out var rune, out var consumed) == OperationStatus.Done)
        {
            if (rune.Value == '\n') line++;
            utf8 = utf8[consumed..];
        }
        return line;
    }

    private static void ReportUnknownProperties(JsonElement json, FileScope scope, string objectPath, string[] known, string message)
    {
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(known, property.Name) < 0) scope.Error(objectPath, property.Name, message, property.Value);
    }

    /// <summary>A relative path inside the root: no rooted paths, no ".." segments, no control characters.</summary>
    public static bool IsSafePath(string path) =>
        path.Length > 0 && !path.Any(char.IsControl) && !Path.IsPathRooted(path) && !path.Contains('\\') &&
        !path.Split('/').Any(segment => segment is ".." or "." or "");

    private string DisplayName(string relative) => _files.DisplayName(relative);
}

/// <summary>What a scene file asks of its container: whether it has a context, and its installers in order.</summary>
internal sealed class SceneContextRequest(FileScope file)
{
    public FileScope File { get; } = file;
    public bool HasContext { get; set; }

    /// <summary>Installer types (plain installers) and installer components, in the file's order.</summary>
    public List<object> Installers { get; } = new();
}
