using System.Text.Json;
using static Vantrel.Engine.ContentStore;

namespace Vantrel.Engine;

/// <summary>
/// A store's loaded assets and templates, and the reload graph: for each cached file, the cached files whose loading
/// used it, so that <see cref="DropChanged"/> forgets both. Runs loads so that nothing half-loaded stays cached.
/// </summary>
internal sealed class ContentCache
{
    private static readonly string[] TemplateKeys = ["$schema", "root"];
    private static readonly string[] AssetKeys = ["$schema", "type", "name", "fields"];

    private readonly ContentStore _store;
    private readonly ContentFileReader _reader;
    private readonly Dictionary<string, DataAsset?> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);

    private readonly List<(string Path, bool IsTemplate)> _newlyCached = new();
    // For each cached file, the cached files whose loading used it (they must be dropped with it), and the file being loaded now.
    private readonly Dictionary<string, HashSet<string>> _usedBy = new(StringComparer.Ordinal);
    private readonly Stack<string> _loadingFiles = new();

    private HashSet<string>? _readThisLoad;
    private List<ContentError> _errors = new();
    private int _depth;

    public ContentCache(ContentStore store, ContentFileReader reader)
    {
        _store = store;
        _reader = reader;
    }

    /// <summary>Cached assets and templates (live and failed ones), for leak checks.</summary>
    public int CachedCount => _assets.Count + _templates.Count;

    /// <summary>Adds every cached asset of type <typeparamref name="T"/> to the list.</summary>
    public void CollectAssets<T>(List<T> into) where T : DataAsset
    {
        foreach (var asset in _assets.Values)
            if (asset is T typed) into.Add(typed);
    }

    /// <summary>
    /// While set (by validation): the template and asset files the current load has read. The files of a load that
    /// went too deep (<see cref="TooDeepThisLoad"/>) are not loaded again on their own, so a long chain costs its length.
    /// </summary>
    public HashSet<string>? ReadThisLoad
    {
        get => _readThisLoad;
        set => _readThisLoad = value;
    }

    /// <summary>Whether the current load went deeper than <see cref="ContentStore.MaxNesting"/> files.</summary>
    public bool TooDeepThisLoad { get; set; }

    /// <summary>
    /// Runs one load. Loads started inside it (an asset's fields, a template's children) share its error list; the
    /// outermost throws every error at the end and then forgets all it cached, so nothing half-loaded is reused.
    /// </summary>
    public T Load<T>(Func<List<ContentError>, T> load)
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

    public DataAsset? TryLoadAssetFor(string path, Type expected, FileScope referrer, string objectPath, string field, JsonElement? at = null)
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
        if (_reader.HasFileLoader(path)) return _reader.ReadRegisteredFile(_store, path, _errors, referrer, objectPath, field, at);
        var file = _reader.Files.DisplayName(path + AssetExtension);
        if (!_reader.Files.Exists(path + AssetExtension))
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
        TooDeepThisLoad = true;
        var outermostFirst = _loadingFiles.Reverse().ToList();
        var chain = $"{string.Join(" > ", outermostFirst.Take(3))} > ... > {string.Join(" > ", outermostFirst.TakeLast(2))}";
        referrer.Error(objectPath, field, $"'{file}' would nest more than {MaxNesting} templates and assets deep: {chain} > {file}", at);
        return true;
    }

    private DataAsset? ReadAssetFile(string path, string file)
    {
        var scope = new FileScope(file, _errors);
        var doc = _reader.ReadJson(path + AssetExtension, file, _errors, out var text);
        scope.Text = text;
        if (doc is null) return null;
        var root = doc.RootElement;
        scope.ReportUnknown(root, "", AssetKeys, "unknown asset property");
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
        var reader = new ContentReader(_store, scope);
        if (root.TryGetProperty("fields", out var fields)) reader.SetFields(asset, fields, "", "");
        reader.CheckRequired(asset, "", "");
        return asset;
    }

    public SceneObject? TryLoadTemplateFor(string path, FileScope referrer, string objectPath, string field, JsonElement? at = null)
    {
        if (!IsSafePath(path))
        {
            referrer.Error(objectPath, field, $"'{path}' is not a content path", at);
            return null;
        }
        var fileKey = path + TemplateExtension;
        NoteUse(fileKey);
        if (_templates.TryGetValue(path, out var cached)) return cached;
        var file = _reader.Files.DisplayName(fileKey);
        if (_loadingFiles.Contains(fileKey))
        {
            referrer.Error(objectPath, field, $"template '{path}' contains itself", at);
            return null;
        }
        if (!_reader.Files.Exists(fileKey))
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
        var doc = _reader.ReadJson(path + TemplateExtension, file, _errors, out var text);
        scope.Text = text;
        if (doc is null) return null;
        scope.ReportUnknown(doc.RootElement, "", TemplateKeys, "unknown template property");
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
        var builder = new ObjectBuilder(_store, scope);
        var root = builder.Build(rootJson, null, null, "", "root");
        if (root is not null) CacheTemplate(path, root); // its own fields may refer to it
        builder.ApplyFields();
        if (_errors.Count == before) return root;
        root?.Destroy();
        return null;
    }

    /// <summary>
    /// Forgets the cached assets and templates whose files changed on disk since they were read, and every cached one
    /// whose loading used them, so that the next load reads them again. Returns the changed files (paths under the
    /// root); <paramref name="dropped"/> gets the cached assets it forgot.
    /// </summary>
    public IReadOnlyList<string> DropChanged(List<DataAsset> dropped)
    {
        var hashes = _reader.Hashes;
        var changed = hashes.ChangedOnDisk(_reader.Files.Root);
        _reader.ForgetFailures(); // a file that could not be read may have been mended: try it again
        var drop = new Queue<string>(changed);
        var done = new HashSet<string>(StringComparer.Ordinal);
        while (drop.TryDequeue(out var file))
        {
            if (!done.Add(file)) continue;
            hashes.Forget(file);
            if (_usedBy.Remove(file, out var users))
                foreach (var user in users) drop.Enqueue(user);
            if (file.EndsWith(TemplateExtension, StringComparison.Ordinal))
            {
                if (_templates.Remove(file[..^TemplateExtension.Length], out var template) && template is { IsDestroyed: false }) template.Destroy();
            }
            else if (_assets.Remove(file.EndsWith(AssetExtension, StringComparison.Ordinal) ? file[..^AssetExtension.Length] : file, out var asset) && asset is not null)
                dropped.Add(asset);
        }
        return changed;
    }

    private string AssetFileOf(string path) => _reader.HasFileLoader(path) ? path : path + AssetExtension;

    /// <summary>Notes that the file being loaded now (if any) uses a cached file.</summary>
    private void NoteUse(string file)
    {
        if (_loadingFiles.Count == 0) return;
        var user = _loadingFiles.Peek();
        if (user == file) return;
        if (!_usedBy.TryGetValue(file, out var users)) _usedBy[file] = users = new HashSet<string>(StringComparer.Ordinal);
        users.Add(user);
    }
}
