namespace Vantrel.Engine;

/// <summary>
/// The one walk of a content folder that validation, parsing ahead and watching share. Each folder is entered once
/// (by device and inode, so a link back to a folder already walked is not walked again), a link to a folder outside
/// the content folder is refused, an entry that cannot be read is a problem, and the walk stops with one problem past
/// <see cref="MaxFiles"/> files or <see cref="MaxTotalBytes"/> bytes, so no folder (a link loop, "/", "/proc") can keep
/// it going or fill the memory.
/// </summary>
public sealed class ContentFolderWalk
{
    public const int MaxFiles = 20_000;
    public const long MaxTotalBytes = 1L << 30;

    /// <summary>Problems listed before the walk gives up on a folder that is mostly unreadable.</summary>
    public const int MaxProblems = 50;

    private static readonly EnumerationOptions OneLevel = new()
    {
        RecurseSubdirectories = false,
        IgnoreInaccessible = false,
        AttributesToSkip = 0,
        ReturnSpecialDirectories = false,
    };

    private readonly ContentFiles _files;
    private readonly HashSet<(ulong, ulong, string?)> _entered = new();
    private readonly List<ContentFolderEntry> _entries = new();
    private readonly List<ContentError> _problems = new();
    private long _bytes;

    private readonly int _maxFiles;
    private readonly long _maxBytes;

    private ContentFolderWalk(ContentFiles files, int maxFiles, long maxBytes)
    {
        _files = files;
        _maxFiles = maxFiles;
        _maxBytes = maxBytes;
    }

    /// <summary>The files found, paths relative to the folder with '/' between segments, in ordinal order.</summary>
    public IReadOnlyList<ContentFolderEntry> Entries => _entries;

    /// <summary>What the walk could not read or refused, each naming its entry; the last one says why it stopped early, if it did.</summary>
    public IReadOnlyList<ContentError> Problems => _problems;

    /// <summary>True when a bound stopped the walk before its end.</summary>
    public bool StoppedEarly { get; private set; }

    /// <summary>Walks the content folder at the path (see <see cref="Run(ContentFiles, int, long)"/>).</summary>
    public static ContentFolderWalk Run(string root) => Run(new ContentFiles(root));

    /// <summary>Walks the folder; a folder that is not there (or is a link that loops) is a problem of its own.</summary>
    internal static ContentFolderWalk Run(ContentFiles files, int maxFiles = MaxFiles, long maxBytes = MaxTotalBytes)
    {
        var walk = new ContentFolderWalk(files, maxFiles, maxBytes);
        if (FileNode.Of(files.RealRoot) is not { Kind: FileNodeKind.Directory } root)
        {
            walk._problems.Add(new ContentError(files.DisplayRoot, "", "", FolderMissing(files.Root)));
            return walk;
        }
        walk.Walk(files.RealRoot, "", root);
        walk._entries.Sort(static (a, b) => string.CompareOrdinal(a.Relative, b.Relative));
        return walk;
    }

    /// <summary>Why a content folder cannot be walked: it is not there, it is not a folder, or it is a link that loops.</summary>
    public static string FolderMissing(string root)
    {
        var link = FileNode.Of(root, followLinks: false);
        if (link is null) return "there is no such content folder";
        if (link.Value.Kind == FileNodeKind.Special && new FileInfo(root).LinkTarget is not null && ContentFiles.RealPath(root) is null)
            return "the content folder is a link that leads to nothing or loops";
        return FileNode.Of(root) is { } node && node.Kind != FileNodeKind.Directory
            ? $"the content folder is {node.KindInWords}, not a folder"
            : "there is no such content folder";
    }

    private void Walk(string rootReal, string rootRelative, FileNode rootNode)
    {
        var pending = new Stack<(string Real, string Relative)>();
        var subfolders = new List<(string Real, string Relative)>();
        _entered.Add(rootNode.Identity);
        pending.Push((rootReal, rootRelative));
        while (pending.TryPop(out var folder))
        {
            List<FileSystemInfo> children;
            try
            {
                children = new DirectoryInfo(folder.Real).EnumerateFileSystemInfos("*", OneLevel).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!Problem(folder.Relative, $"the folder cannot be read: {e.Message}")) return;
                continue;
            }
            children.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            subfolders.Clear();
            foreach (var child in children)
            {
                var relative = folder.Relative.Length == 0 ? child.Name : folder.Relative + "/" + child.Name;
                if (!Visit(child, relative, subfolders)) return;
            }
            // Pushed in reverse, so that they are walked in name order.
            for (var i = subfolders.Count - 1; i >= 0; i--) pending.Push(subfolders[i]);
        }
    }

    /// <summary>Takes one entry; false when a bound was reached and the walk must stop.</summary>
    private bool Visit(FileSystemInfo child, string relative, List<(string Real, string Relative)> subfolders)
    {
        var real = child.FullName;
        if (child.LinkTarget is not null)
        {
            if (ContentFiles.RealPath(real) is not { } target) return AddFile(relative, 0, null); // a link to nothing: its loader says so
            if (!_files.IsInside(target, orIsRoot: true))
            {
                if (Directory.Exists(target)) return Problem(relative, "the link leads outside the content folder");
                return AddFile(relative, 0, null); // a file link outside: its loader refuses it, naming the file
            }
            real = target;
        }
        var node = FileNode.Of(real);
        if (node is not { } found)
        {
            if (child.LinkTarget is null && !child.Exists) return true; // gone since the folder was listed
            return Problem(relative, "the entry cannot be read");
        }
        if (found.Kind == FileNodeKind.Directory)
        {
            if (!_entered.Add(found.Identity)) return true; // entered already, through another path
            subfolders.Add((real, relative));
            return true;
        }
        return AddFile(relative, found.Kind == FileNodeKind.Regular ? found.Size : 0, found);
    }

    private bool AddFile(string relative, long size, FileNode? node)
    {
        if (_entries.Count == _maxFiles)
            return Stop($"the content folder holds more than {_maxFiles} files; the walk stopped at '{relative}' (is it the right folder?)");
        _bytes += size;
        if (_bytes > _maxBytes)
            return Stop($"the content folder holds more than {Bytes(_maxBytes)}; the walk stopped at '{relative}' (is it the right folder?)");
        _entries.Add(new ContentFolderEntry(relative, size, node?.Inode ?? 0, node?.ModifiedTicks ?? 0));
        return true;
    }

    private static string Bytes(long bytes) => bytes % (1L << 30) == 0 ? $"{bytes >> 30} GB" : $"{bytes} bytes";

    private bool Problem(string relative, string message)
    {
        _problems.Add(new ContentError(_files.DisplayName(relative), "", "", message));
        if (_problems.Count < MaxProblems) return true;
        return Stop($"more than {MaxProblems} entries of the content folder cannot be read; the walk stopped (is it the right folder?)");
    }

    private bool Stop(string message)
    {
        _problems.Add(new ContentError(_files.DisplayRoot, "", "", message));
        StoppedEarly = true;
        return false;
    }
}

/// <summary>One file a <see cref="ContentFolderWalk"/> found: its path under the folder, size, inode and last write time.</summary>
public readonly record struct ContentFolderEntry(string Relative, long Size, ulong Inode, long ModifiedTicks);
