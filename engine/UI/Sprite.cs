using System.Buffers.Binary;
using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// An image file for the UI. The engine knows only its file and pixel size; the window's renderer decodes
/// and uploads the pixels.
/// </summary>
public sealed class Sprite : DataAsset
{
    private const int PngHeaderLength = 24;

    /// <summary>The longest side a sprite's image may have, so that decoding it stays within 64 MB of pixels.</summary>
    public const int MaxSide = 4096;

    public Sprite(string name, string filePath, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Full path of the image file.</summary>
    public string FilePath { get; }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);

    /// <summary>A sprite for a PNG file whose bytes have been read, sized from its header and checked whole (<see cref="PngCheck"/>).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG, one of its sides is above <see cref="MaxSide"/> pixels, or it is damaged.</exception>
    public static Sprite FromPng(string name, string filePath, ReadOnlySpan<byte> bytes)
    {
        if (!TryReadPngSize(bytes, out var width, out var height))
            throw new InvalidDataException("not a PNG file (no PNG signature and header)");
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"the image is {width} x {height} pixels; a sprite may have at most {MaxSide} on a side");
        PngCheck.Check(bytes, width, height);
        return new Sprite(name, filePath, width, height);
    }

    /// <summary>Reads width and height from the first 24 bytes of a PNG (signature, then the IHDR chunk).</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < PngHeaderLength || !header[..8].SequenceEqual(signature)) return false;
        if (header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R') return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
