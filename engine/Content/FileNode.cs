namespace Vantrel.Engine;

/// <summary>What a path names on disk.</summary>
public enum FileNodeKind
{
    Regular,
    Directory,
    /// <summary>A pipe, a device, a socket, or (not following links) a link.</summary>
    Special,
}

/// <summary>
/// One file-system node as the operating system reports it: its kind, its identity (device and inode) and its size.
/// Where the platform layer installs <see cref="NativeProbe"/> (on Linux, statx), a pipe or a device is told apart
/// from a regular file without opening it (opening a pipe with no writer blocks); otherwise it comes from .NET's own
/// file information, where every file that is not a folder reads as regular and the identity is the full path.
/// </summary>
public readonly record struct FileNode(FileNodeKind Kind, ulong Device, ulong Inode, long Size, long ModifiedTicks, string? PathIdentity)
{
    /// <summary>The platform's own probe (path, follow links), returning null for no such node; installed once at start.</summary>
    public static Func<string, bool, FileNode?>? NativeProbe { get; set; }

    /// <summary>The node at the path (following links unless <paramref name="followLinks"/> is false), or null when there is none or it cannot be reached.</summary>
    public static FileNode? Of(string path, bool followLinks = true) =>
        NativeProbe is { } probe ? probe(path, followLinks) : OfManaged(path, followLinks);

    /// <summary>What tells this node from every other: device and inode (or, without them, the full path).</summary>
    public (ulong Device, ulong Inode, string? Path) Identity => (Device, Inode, PathIdentity);

    /// <summary>A kind in words, for messages: "a folder", "a pipe, a device or another special file".</summary>
    public string KindInWords => Kind switch
    {
        FileNodeKind.Regular => "a file",
        FileNodeKind.Directory => "a folder",
        _ => "a pipe, a device or another special file",
    };

    private static FileNode? OfManaged(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!info.Exists && info.LinkTarget is null) return null;
            if (info.LinkTarget is not null)
            {
                if (!followLinks) return new FileNode(FileNodeKind.Special, 0, 0, 0, 0, info.FullName);
                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
                if (!info.Exists) return null;
            }
            return info is DirectoryInfo
                ? new FileNode(FileNodeKind.Directory, 0, 0, 0, info.LastWriteTimeUtc.Ticks, info.FullName)
                : new FileNode(FileNodeKind.Regular, 0, 0, ((FileInfo)info).Length, info.LastWriteTimeUtc.Ticks, info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
