/*
 * Parses colour text, adding an alpha form on top of Color.TryParseHex and throwing
 * FormatException when that parser rejects the text.
 */
using Vantrel.Engine;

namespace Vantrel.Tools.ContentGeneration.Imaging;

/// <summary>Colours from "#RRGGBB" or "#RRGGBBAA" text.</summary>
public static class Palette
{
    /// <summary>The dark rim around sprite silhouettes.</summary>
    public static readonly Color Rim = Hex("#1E2430");

    public static Color Hex(string text)
    {
        // Nine characters mean a trailing alpha pair: "#FF000080" parses "#FF0000", then sets
        // alpha to 128/255, about 0.5.
        if (text.Length == 9 && text[0] == '#')
        {
            var alpha = Convert.ToByte(text[7..], 16);
            return Parse(text[..7]).WithAlpha(alpha / 255f);
        }
        return Parse(text);
    }

    private static Color Parse(string text) =>
        Color.TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a #RRGGBB colour.");
}
