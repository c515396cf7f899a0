using Vantrel.Engine;

namespace Vantrel.App.LiveContent;

/// <summary>
/// Reloads the current level from disk: on request (F5) or when the watched content folder changes. The content is
/// validated first on a scratch host; a broken edit is shown on screen and in the log, and the running level goes
/// on until the files are fixed. Otherwise the changed files drop out of the content caches and the level manager
/// loads the level (and the shared scene) again from its beginning.
/// </summary>
public sealed class LevelReloader : IDisposable
{
    private readonly EngineHost _host;
    private readonly ContentStore _content;
    private readonly ContentWatcher? _watcher;
    private readonly bool _recording;
    private bool _requested;
    private bool _broken;

    public LevelReloader(EngineHost host, ContentWatcher? watcher, bool recording)
    {
        _host = host;
        _content = host.Content ?? throw new InvalidOperationException("The host reads no content.");
        _watcher = watcher;
        _recording = recording;
    }

    /// <summary>Reloads completed so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Asks for a reload before the next frame (F5).</summary>
    public void Request() => _requested = true;

    /// <summary>Runs a reload that was asked for or that a content change calls for; true when one started.</summary>
    public bool BeforeFrame()
    {
        if (_watcher?.TakeSettledChange() == true && (_broken || _content.Files.ChangedOnDisk(_content.Root).Count > 0)) _requested = true;
        if (!_requested || !ReadyToReload()) return false;
        _requested = false;
        if (_recording)
        {
            _host.Log.Warning("The level is not reloaded while the run is recorded: a run whose content changes cannot be replayed.");
            return false;
        }
        return Reload();
    }

    private bool Reload()
    {
        var problems = Validate();
        if (problems.Count > 0)
        {
            foreach (var problem in problems) _host.Log.Error("Reload: " + problem);
            var lines = new List<string>();
            foreach (var problem in problems) lines.Add(problem.ToString());
            _host.ErrorBanner.Show($"The level was not reloaded: {problems.Count} content problem(s).", lines,
                "The last good level keeps running. Fix the file, then press F5 (with --watch, saving it is enough).");
            _broken = true;
            return false;
        }
        var changed = _content.DropChanged();
        if (changed.Contains(BuildListFile.FileName)) _host.UseBuildList(_content.LoadBuildList());
        _host.ErrorBanner.Clear();
        _broken = false;
        Reloads++;
        _host.Log.Info($"Reloading level {LevelManager.CurrentLevel} from disk ({changed.Count} changed file(s)).");
        LevelManager.LoadLevel(LevelManager.CurrentLevel);
        return true;
    }

    /// <summary>Every problem of the content on disk, found by a validation on a host of its own.</summary>
    private IReadOnlyList<ContentError> Validate()
    {
        try
        {
            using var scratch = new EngineHost();
            return new ContentStore(scratch, _content.Root) { BuildRules = _content.BuildRules }.ValidateAll();
        }
        finally
        {
            _host.MakeCurrent();
        }
    }

    /// <summary>A level is running and no load is under way.</summary>
    private bool ReadyToReload()
    {
        if (LevelManager.IsLoading(_host.Scenes)) return false;
        foreach (var scene in _host.Scenes.LoadedScenes)
            if (scene.BuildIndex >= LevelManager.FirstLevelSceneIndex) return true;
        return false;
    }

    public void Dispose() => _watcher?.Dispose();
}
