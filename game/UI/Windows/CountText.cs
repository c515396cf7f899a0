using System.Globalization;

namespace Vantrel.UI.Windows;

/// <summary>The texts of small counts, made once each, so that a counter changing every frame makes no garbage.</summary>
public static class CountText
{
    private const int Cached = 1000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int count) =>
        (uint)count < Cached
            ? Texts[count] ??= count.ToString(CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);
}
