/*
 * Scales float channels to bytes, saturating those outside 0 to 1.
 */
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>Conversions of engine colours to raylib's byte colours.</summary>
internal static class RaylibColors
{
    public static RColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor ToRaylib(this Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));

    /// <summary>
    /// Clamping first keeps the cast in range: 1.5 gives 255, 0.5 rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
