using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Shapes;

namespace Vantrel.Tools.ContentGeneration.Imaging;

/// <summary>
/// An RGBA image being painted: shapes are filled with anti-aliased edges (coverage from each pixel centre's
/// signed distance) and blended over what is there. Starts fully transparent.
/// </summary>
public sealed class Raster
{
    // Premultiplied RGBA, rows top to bottom.
    private readonly Vector4[] _pixels;

    public Raster(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Raster Fill(IShape shape, Color color) => Fill(shape, new SolidPaint(color));

    public Raster Fill(IShape shape, IPaint paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape.Distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint.ColorAt(p);
                var alpha = c.A * coverage;
                var source = new Vector4(c.R * alpha, c.G * alpha, c.B * alpha, alpha);
                ref var target = ref _pixels[y * Width + x];
                target = source + target * (1f - alpha);
            }
        return this;
    }

    /// <summary>Fills the shape over a rim of the outline colour that surrounds it by the given width.</summary>
    public Raster FillOutlined(IShape shape, IPaint paint, Color outline, float width = 2f) =>
        Fill(shape.Expand(width), outline).Fill(shape, paint);

    public Raster FillOutlined(IShape shape, Color color, Color outline, float width = 2f) =>
        FillOutlined(shape, new SolidPaint(color), outline, width);

    /// <summary>Straight-alpha 8-bit RGBA bytes, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var a = Math.Clamp(p.W, 0f, 1f);
            var unpremultiply = a > 0f ? 1f / a : 0f;
            bytes[4 * i] = ToByte(p.X * unpremultiply);
            bytes[4 * i + 1] = ToByte(p.Y * unpremultiply);
            bytes[4 * i + 2] = ToByte(p.Z * unpremultiply);
            bytes[4 * i + 3] = ToByte(a);
        }
        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba());

    private static byte ToByte(float value) =>
        (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
