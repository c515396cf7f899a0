/*
 * Holds a colour as four floats, built from bytes, hex text or a blend of two colours. The
 * constructor, WithAlpha and Lerp do not clamp, so values outside 0 to 1 pass through.
 */
using System.Globalization;

namespace Vantrel.Engine;

/// <summary>A colour of four floats from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.9215686f, 0.0156863f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha, so both lengths unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving R 1, G 0.502, B 0, A 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Extrapolates when t is outside 0 to 1: from 0 to 1 at t 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
