namespace Vantrel.Engine;

/// <summary>
/// Watches a content folder for changes by walking it (<see cref="ContentFolderWalk"/>) every
/// <see cref="PollMilliseconds"/> on a background thread and comparing what it found: every file's path, size, inode
/// and last write time, and the walk's problems. So a folder that disappears, is replaced by another or becomes a link
/// loop is a change like an edit, and no folder can make the watch hang or grow. The game thread asks
/// <see cref="TakeSettledChange"/> once a frame, so a burst of writes (an editor saving) becomes one change once the
/// folder has been quiet for <see cref="QuietMilliseconds"/>.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    public const int QuietMilliseconds = 300;
    public const int PollMilliseconds = 200;

    private readonly string _root;
    private readonly Timer _timer;
    private readonly Lock _lock = new();
    private long _lastChange;
    private bool _pending;
    private int _fingerprint;
    private bool _disposed;

    public ContentWatcher(string root)
    {
        _root = root;
        _fingerprint = Fingerprint();
        _timer = new Timer(_ => Poll(), null, PollMilliseconds, Timeout.Infinite);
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

    private void Poll()
    {
        var now = Fingerprint();
        lock (_lock)
        {
            if (now != _fingerprint)
            {
                _fingerprint = now;
                _pending = true;
                _lastChange = Environment.TickCount64;
            }
            if (!_disposed) _timer.Change(PollMilliseconds, Timeout.Infinite);
        }
    }

    private int Fingerprint()
    {
        // The folder is opened anew each time: it may since have been replaced, or become a link elsewhere.
        var walk = ContentFolderWalk.Run(new ContentFiles(_root));
        var hash = new HashCode();
        foreach (var entry in walk.Entries) hash.Add(entry);
        foreach (var problem in walk.Problems) hash.Add(problem.ToString());
        return hash.ToHashCode();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _timer.Dispose();
        }
    }
}
