/*
 * Wraps text in a colour tag whose hex code comes from the colour's red, green and blue; alpha is
 * dropped.
 */
using System.Globalization;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>Colour markup for log lines.</summary>
public static class StringExtensions
{
    public static string WithColor(this string text, Color color) => "<color=" + GetColorCode(color) + ">" + text + "</color>";

    private static string GetColorCode(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", Channel(color.R), Channel(color.G), Channel(color.B));

    /// <summary>
    /// Truncates before clamping: 0.5 gives 127 (7F), while 1.2 gives 306 and is cut to 255.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp((int)(value * 255f), 0, 255);
}
