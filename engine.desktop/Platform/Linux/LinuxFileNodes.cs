namespace Vantrel.Engine.Desktop;

/// <summary>
/// <see cref="FileNode"/>s from Linux's statx: the file type (so a pipe or a device is known without opening it), the
/// device and inode, the size and the last write time. Its layout is the kernel's own, the same on every architecture.
/// </summary>
internal static unsafe class LinuxFileNodes
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxSize = 256;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const ushort DirectoryType = 0x4000;

    public static FileNode? Of(string path, bool followLinks)
    {
        var buffer = stackalloc byte[StatxSize];
        if (LibC.Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer) != 0) return null;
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
}
