using System.Runtime.InteropServices;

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
/// On Linux it comes from statx, so a pipe or a device is told apart from a regular file without opening it (opening a
/// pipe with no writer blocks); elsewhere from .NET's own file information, where the identity is the full path.
/// </summary>
public readonly record struct FileNode(FileNodeKind Kind, ulong Device, ulong Inode, long Size, long ModifiedTicks, string? PathIdentity)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxSize = 256;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const ushort DirectoryType = 0x4000;

    private static bool _noStatx = !OperatingSystem.IsLinux();

    /// <summary>The node at the path (following links unless <paramref name="followLinks"/> is false), or null when there is none or it cannot be reached.</summary>
    public static FileNode? Of(string path, bool followLinks = true)
    {
        if (!_noStatx)
        {
            try
            {
                return OfStatx(path, followLinks);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStatx = true;
            }
        }
        return OfManaged(path, followLinks);
    }

    /// <summary>What tells this node from every other: device and inode (or, without them, the full path).</summary>
    public (ulong Device, ulong Inode, string? Path) Identity => (Device, Inode, PathIdentity);

    /// <summary>A kind in words, for messages: "a folder", "a pipe, a device or another special file".</summary>
    public string KindInWords => Kind switch
    {
        FileNodeKind.Regular => "a file",
        FileNodeKind.Directory => "a folder",
        _ => "a pipe, a device or another special file",
    };

    private static unsafe FileNode? OfStatx(string path, bool followLinks)
    {
        var buffer = stackalloc byte[StatxSize];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer) != 0) return null;
        var mode = *(ushort*)(buffer + 28);
        var kind = (mode & TypeMask) switch
        {
            RegularType => FileNodeKind.Regular,
            DirectoryType => FileNodeKind.Directory,
            _ => FileNodeKind.Special,
        };
        var inode = *(ulong*)(buffer + 32);
        var size = *(long*)(buffer + 40);
        var modified = *(long*)(buffer + 112) * TimeSpan.TicksPerSecond + *(uint*)(buffer + 120) / 100;
        var device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return new FileNode(kind, device, inode, size, modified, null);
    }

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

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
