using System.Buffers.Binary;
using Vantrel.Tools.ContentGeneration.Sprites;

namespace Vantrel.Tools.ContentGeneration;

/// <summary>
/// The application icon in the desktops' own files, under the repository root: a Windows .ico (the executable's
/// icon) and a macOS .icns (the application bundle's), both holding PNG images of <see cref="AppIcon"/>.
/// </summary>
public static class DesktopIcons
{
    public const string IcoPath = "build/icons/Vantrel.ico";
    public const string IcnsPath = "build/icons/Vantrel.icns";

    /// <summary>Both icon files, in a fixed order; the same bytes every time.</summary>
    public static IReadOnlyList<GeneratedFile> Generate() =>
    [
        new(IcoPath, Ico([16, 32, 48, 256])),
        new(IcnsPath, Icns([("ic07", 128), ("ic08", 256), ("ic09", 512)])),
    ];

    /// <summary>Writes both files under the repository root, replacing files of the same path.</summary>
    public static void WriteAll(string repositoryRoot)
    {
        foreach (var file in Generate()) file.WriteUnder(repositoryRoot);
    }

    private static byte[] Png(int size) => AppIcon.At("icon.png", size).Render().Bytes;

    /// <summary>An icon directory of PNG entries (read by Windows since Vista), 32 bits per pixel.</summary>
    private static byte[] Ico(int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        var header = 6 + 16 * images.Length;
        var bytes = new byte[header + images.Sum(i => i.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Length);
        var offset = header;
        for (var i = 0; i < images.Length; i++)
        {
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = entry[1] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return bytes;
    }

    /// <summary>An Apple icon family: a big-endian header, then one typed PNG element per size.</summary>
    private static byte[] Icns((string Type, int Size)[] elements)
    {
        var images = elements.Select(e => (e.Type, Png: Png(e.Size))).ToArray();
        var bytes = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        var offset = 8;
        foreach (var (type, png) in images)
        {
            for (var c = 0; c < 4; c++) span[offset + c] = (byte)type[c];
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return bytes;
    }
}
