using System.Globalization;

namespace Vantrel.UI.Windows;

/// <summary>
/// The texts of counts, those below <see cref="Cached"/> all made together on first use (a counter's first show, at
/// level start), so that a counter changing in play makes no garbage, not even for a count it shows the first time.
/// </summary>
public static class CountText
{
    public const int Cached = 1000;
    private static readonly string[] Texts = MakeTexts();

    public static string Of(int count) =>
        (uint)count < Cached ? Texts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeTexts()
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
