using System.Numerics;
using System.Text;

namespace Vantrel.Engine.Desktop;

/// <summary>How wide a glyph is at a pixel size, for laying out text.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of the codepoint in pixels at the given line height.</summary>
    float Advance(int codepoint, float pixelSize);
}

/// <summary>
/// Places text in a rectangle: lines split at '\n', each aligned on its own, the block aligned vertically.
/// Positions are rounded to whole pixels so glyphs stay sharp.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a multiple of the line height.</summary>
    public const float LineSpacing = 1.2f;

    public static int LineCount(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return 0;
        return text.Count('\n') + 1;
    }

    public static float LineWidth(ReadOnlySpan<char> line, IGlyphMetrics metrics, float pixelSize)
    {
        var width = 0f;
        while (!line.IsEmpty)
        {
            Rune.DecodeFromUtf16(line, out var rune, out var consumed);
            width += metrics.Advance(rune.Value, pixelSize);
            line = line[consumed..];
        }
        return width;
    }

    /// <summary>Height of a block of lines: the first line's height plus the spacing of each further line.</summary>
    public static float BlockHeight(int lineCount, float pixelSize) =>
        lineCount <= 0 ? 0f : pixelSize + (lineCount - 1) * pixelSize * LineSpacing;

    /// <summary>Top-left corner of line <paramref name="lineIndex"/> of a block in the rectangle.</summary>
    public static Vector2 LineOrigin(UiRect rect, TextAlignment alignment, int lineIndex, int lineCount, float lineWidth, float pixelSize)
    {
        var (column, row) = Split(alignment);
        var block = BlockHeight(lineCount, pixelSize);
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.Y + rect.Height - block,
        };
        var left = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.X + rect.Width - lineWidth,
        };
        return new Vector2(MathF.Round(left), MathF.Round(top + lineIndex * pixelSize * LineSpacing));
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an alignment.</summary>
    private static (int Column, int Row) Split(TextAlignment alignment)
    {
        var i = (int)alignment;
        return (i % 3, i / 3);
    }
}
