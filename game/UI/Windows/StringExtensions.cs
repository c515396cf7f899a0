/*
 * Wraps text in a colour tag with a #RRGGBB code, leaving alpha out.
 */
using System.Globalization;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>Colour markup for log lines.</summary>
public static class StringExtensions
{
    public static string WithColor(this string text, Color color) => "<color=" + GetColorCode(color) + ">" + text + "</color>";

    private static string GetColorCode(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}");

    /// <summary>
    /// Clamped before the byte cast, which could wrap: 0.5 truncates to 127 (7F), 1.2 gives 306,
    /// held to 255.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp((int)(value * 255f), 0, 255);
}
