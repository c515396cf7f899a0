namespace Vantrel.Engine;

/// <summary>
/// Validates a store's content as a run would load it: the build list and every scene it names (built, not started),
/// then every template and asset under the root, and reports every problem once.
/// </summary>
internal sealed class ContentValidator
{
    private readonly ContentStore _store;
    private readonly ContentFileReader _reader;
    private readonly ContentCache _cache;

    public ContentValidator(ContentStore store, ContentFileReader reader, ContentCache cache)
    {
        _store = store;
        _reader = reader;
        _cache = cache;
    }

    /// <summary>Loads every scene of the build list and every template and asset under the root; returns all problems.</summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var all = new List<ContentError>();
        var walk = ContentFolderWalk.Run(_reader.Files);
        if (walk.Entries.Count == 0 && walk.Problems.Count > 0 && !Directory.Exists(_reader.Files.RealRoot))
        {
            all.AddRange(walk.Problems);
            return all;
        }
        var inTooDeepLoads = new HashSet<string>(StringComparer.Ordinal);
        var readThisLoad = _cache.ReadThisLoad = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            ValidateBuildList(all, CollectLoad);
            foreach (var entry in walk.Entries)
            {
                var relative = entry.Relative;
                if (inTooDeepLoads.Contains(relative)) continue;
                if (relative.EndsWith(ContentStore.TemplateExtension, StringComparison.Ordinal))
                    CollectLoad(relative, () => _store.TryLoadTemplate(relative[..^ContentStore.TemplateExtension.Length]));
                else if (relative.EndsWith(ContentStore.AssetExtension, StringComparison.Ordinal))
                    CollectLoad(relative, () => _store.LoadAsset<DataAsset>(relative[..^ContentStore.AssetExtension.Length]));
                else if (_reader.HasFileLoader(relative))
                    CollectLoad(relative, () => _store.LoadAsset<DataAsset>(relative));
            }
            foreach (var problem in walk.Problems)
                if (!all.Contains(problem)) all.Add(problem);
        }
        finally
        {
            _cache.ReadThisLoad = null;
        }
        return all;

        void CollectLoad(string relative, Action load)
        {
            readThisLoad.Clear();
            _cache.TooDeepThisLoad = false;
            Collect(all, relative, load);
            if (_cache.TooDeepThisLoad) inTooDeepLoads.UnionWith(readThisLoad);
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
        Collect(all, BuildListFile.FileName, () => scenes = _store.LoadBuildList().Scenes);
        for (var i = 0; i < scenes.Count; i++)
        {
            var index = i;
            if (_reader.Files.Exists(scenes[i] + ContentStore.SceneExtension)) collect(scenes[i] + ContentStore.SceneExtension, () => ValidateScene(scenes[index], index));
        }
    }

    /// <summary>
    /// Loads one content file as validation does: the build list, a scene (built, not started; held to the build
    /// rules at its index in the build list as last loaded), a template, an asset or a sound or sprite file.
    /// </summary>
    /// <exception cref="ContentException">The file, or what it refers to, is broken.</exception>
    public void ValidateFile(string relative)
    {
        if (relative == BuildListFile.FileName) _store.LoadBuildList();
        else if (relative.EndsWith(ContentStore.SceneExtension, StringComparison.Ordinal))
        {
            var path = relative[..^ContentStore.SceneExtension.Length];
            ValidateScene(path, _store.BuildList.ToList().IndexOf(path));
        }
        else if (relative.EndsWith(ContentStore.TemplateExtension, StringComparison.Ordinal)) _store.LoadTemplate(relative[..^ContentStore.TemplateExtension.Length]);
        else if (relative.EndsWith(ContentStore.AssetExtension, StringComparison.Ordinal)) _store.LoadAsset<DataAsset>(relative[..^ContentStore.AssetExtension.Length]);
        else _store.LoadAsset<DataAsset>(relative);
    }

    private void ValidateScene(string path, int buildIndex)
    {
        var scene = new Scene(Path.GetFileName(path), buildIndex, path) { IsLoaded = true };
        try
        {
            _store.BuildScene(scene, activate: false);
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
            all.Add(new ContentError(_reader.Files.DisplayName(relative), "", "", e.Message));
        }
    }
}
