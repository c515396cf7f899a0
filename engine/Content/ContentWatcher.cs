namespace Vantrel.Engine;

/// <summary>
/// Watches a content folder for changes. The watcher's events arrive on other threads; they only note the time
/// of the last change, and the game thread asks <see cref="TakeSettledChange"/> once a frame, so a burst of
/// writes (an editor saving) becomes one change once the folder has been quiet for <see cref="QuietMilliseconds"/>.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    public const int QuietMilliseconds = 300;

    private readonly FileSystemWatcher _watcher;
    private readonly Lock _lock = new();
    private long _lastChange;
    private bool _pending;

    public ContentWatcher(string root)
    {
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.Error += (_, _) => Note(); // events were lost: treat it as a change
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>True once after a change, when no further change came for the quiet time; call on the game thread.</summary>
    public bool TakeSettledChange()
    {
        lock (_lock)
        {
            if (!_pending || Environment.TickCount64 - _lastChange < QuietMilliseconds) return false;
            _pending = false;
            return true;
        }
    }

    private void OnChange(object sender, FileSystemEventArgs e) => Note();

    private void Note()
    {
        lock (_lock)
        {
            _pending = true;
            _lastChange = Environment.TickCount64;
        }
    }

    public void Dispose()
    {
        _watcher.EnableRaisingEvents = false;
        _watcher.Dispose();
    }
}
