using System.Buffers;

namespace Vantrel.Engine;

/// <summary>
/// Reads the files of one content folder: only regular files inside it (links are followed and must stay
/// inside), each at most <see cref="MaxBytes"/> long. Pipes, devices and other special files are never opened,
/// so nothing a folder holds can block a read or feed it endlessly.
/// </summary>
internal sealed class ContentFiles
{
    public const long MaxBytes = 64L * 1024 * 1024;
    private const int MaxLinkHops = 40;

    private readonly string _root;

    public ContentFiles(string root)
    {
        Root = Path.IsPathRooted(root) ? Path.GetFullPath(root) : Path.GetFullPath(root, WorkingDirectory() ?? AppContext.BaseDirectory);
        _root = RealPath(Root) ?? Root;
        DisplayRoot = Display(Root);
    }

    /// <summary>The folder as given (full path).</summary>
    public string Root { get; }

    /// <summary>The folder with the links along its path resolved, as it was when opened.</summary>
    public string RealRoot => _root;

    /// <summary>True when a real path lies inside the folder (<paramref name="orIsRoot"/>: or is the folder itself).</summary>
    public bool IsInside(string real, bool orIsRoot = false) =>
        (orIsRoot && real == _root) ||
        real.StartsWith(_root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>How messages name a path under the folder: "content/Scenes/Boot.scene.json".</summary>
    public string DisplayName(string relative) =>
        relative.Length == 0 ? DisplayRoot : DisplayRoot.TrimEnd('/') + "/" + relative;

    /// <summary>The folder as messages name it: relative to the working directory when inside it ("content"), else in full.</summary>
    public string DisplayRoot { get; }

    /// <summary>The working directory, or null when it has been deleted or cannot be read.</summary>
    public static string? WorkingDirectory()
    {
        try
        {
            var path = Directory.GetCurrentDirectory();
            return Directory.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Display(string full)
    {
        if (WorkingDirectory() is not { } working) return full;
        var relative = Path.GetRelativePath(working, full);
        return relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? full
            : relative.Replace('\\', '/');
    }

    /// <summary>True when the relative path names a file (of any kind) or a link in the folder.</summary>
    public bool Exists(string relative)
    {
        var full = Path.Combine(Root, relative);
        return File.Exists(full) || new FileInfo(full).LinkTarget is not null;
    }

    /// <summary>
    /// The real path of a content file that may be read, or null with the problem: a link leading outside the
    /// folder or to nothing, a special file, a file above the size limit. Null with no problem: no such file.
    /// </summary>
    public string? Locate(string relative, out string? problem)
    {
        problem = null;
        if (!Exists(relative)) return null;
        var real = RealPathInside(relative);
        if (real is null)
        {
            problem = "the link leads to no file";
            return null;
        }
        if (!IsInside(real))
        {
            problem = "the link leads outside the content folder";
            return null;
        }
        var info = new FileInfo(real);
        if (!info.Exists)
        {
            problem = Directory.Exists(real) ? "a folder, not a file" : "the link leads to no file";
            return null;
        }
        if (info.Length > MaxBytes)
        {
            problem = $"the file is {info.Length} bytes long, above the limit of {MaxBytes} bytes";
            return null;
        }
        return real;
    }

    /// <summary><see cref="Locate"/> with its problem thrown as an <see cref="IOException"/>: null only when there is no such file.</summary>
    public string? LocateOrThrow(string relative) =>
        Locate(relative, out var problem) ?? (problem is null ? null : throw new IOException(problem));

    /// <summary>
    /// Reads a located file, as many bytes as its size says and never more, into a buffer from the shared array pool
    /// whose first <paramref name="length"/> bytes are the file's; give it back with <see cref="Return"/>. A file whose
    /// size is 0 is not opened (pipes and devices report 0), so it reads as empty.
    /// </summary>
    public static byte[] ReadRented(string real, out int length)
    {
        length = 0;
        var size = new FileInfo(real).Length;
        if (size == 0) return [];
        if (size > MaxBytes) throw new IOException($"the file is {size} bytes long, above the limit of {MaxBytes} bytes");
        var buffer = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            length = stream.ReadAtLeast(buffer.AsSpan(0, (int)size), (int)size, throwOnEndOfStream: false);
            return buffer;
        }
        catch
        {
            Return(buffer);
            throw;
        }
    }

    /// <summary>Gives back a buffer from <see cref="ReadRented"/>.</summary>
    public static void Return(byte[] buffer)
    {
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>
    /// <see cref="RealPath"/> of a path under the folder, walked from the folder's real path (resolved once, when the
    /// folder was opened) rather than from the file system's root, unless the path has "." or ".." segments. Links in
    /// the folder are resolved on every call.
    /// </summary>
    private string? RealPathInside(string relative)
    {
        var parts = relative.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(part => part is "." or "..")) return RealPath(Path.Combine(Root, relative));
        return Walk(_root, parts);
    }

    /// <summary>The path with every link along it resolved, or null when a link leads to nothing or loops.</summary>
    internal static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        return Walk(root, full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Resolves the links of <paramref name="parts"/>, one by one, below a real path that holds none.</summary>
    private static string? Walk(string current, string[] parts)
    {
        var pending = new Stack<string>();
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        var hops = 0;
        while (pending.Count > 0)
        {
            var next = Path.Combine(current, pending.Pop());
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            var resolved = Path.GetFullPath(target, current);
            var root = Path.GetPathRoot(resolved)!;
            foreach (var part in resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                pending.Push(part);
            current = root;
        }
        return File.Exists(current) || Directory.Exists(current) ? current : null;
    }
}
