using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// A message in place of the game (<see cref="Draw"/>) or over it, as a band across the top (<see cref="DrawOverGame"/>):
/// a title, lines wrapped to the window's width and a footer.
/// </summary>
internal sealed class MessagePanel
{
    private static readonly RColor Background = new(24, 28, 36, 255);
    private static readonly RColor TitleInk = new(255, 120, 110, 255);
    private static readonly RColor Ink = new(235, 240, 245, 255);
    private static readonly RColor FooterInk = new(160, 170, 185, 255);
    private static readonly RColor BandBackground = new(24, 28, 36, 225);

    /// <summary>The most lines of problems a band over the game shows; the log has them all.</summary>
    private const int BandLines = 8;

    private readonly string _title;
    private readonly IReadOnlyList<string> _lines;
    private readonly string _footer;
    private string _wrapped = "";
    private int _wrappedWidth = -1;
    private float _wrappedSize;

    public MessagePanel(string title, IReadOnlyList<string> lines, string footer)
    {
        _title = title;
        _lines = lines;
        _footer = footer;
    }

    public void Draw(FontLibrary fonts, int width, int height)
    {
        Raylib.ClearBackground(Background);
        var margin = MathF.Max(16f, width / 40f);
        var size = Math.Clamp(height / 40f, 12f, 22f);
        var step = MathF.Round(size * TextLayout.LineSpacing);
        fonts.DrawLine(_title, new Vector2(margin, margin), size * 1.4f, TitleInk);
        var text = Wrapped(fonts, width - 2 * margin, size);
        fonts.Draw(text, new UiRect(margin, margin + 2.5f * step, width - 2 * margin, height - 5 * step), TextAlignment.TopLeft, size, Ink);
        fonts.DrawLine(_footer, new Vector2(margin, height - margin - step), size, FooterInk);
    }

    /// <summary>Draws the message as a band across the top of the game, which goes on drawing beneath it.</summary>
    public void DrawOverGame(FontLibrary fonts, int width, int height)
    {
        var margin = MathF.Max(12f, width / 60f);
        var size = Math.Clamp(height / 45f, 12f, 20f);
        var step = MathF.Round(size * TextLayout.LineSpacing);
        var text = Wrapped(fonts, width - 2 * margin, size);
        var lines = Math.Min(BandLines, TextLayout.LineCount(text));
        var bandHeight = margin * 2 + step * (lines + 3.5f);
        Raylib.DrawRectangle(0, 0, width, (int)bandHeight, BandBackground);
        fonts.DrawLine(_title, new Vector2(margin, margin), size * 1.2f, TitleInk);
        fonts.Draw(text, new UiRect(margin, margin + 1.8f * step, width - 2 * margin, lines * step), TextAlignment.TopLeft, size, Ink);
        fonts.DrawLine(_footer, new Vector2(margin, margin + (lines + 2.2f) * step), size, FooterInk);
    }

    /// <summary>The lines, each broken at spaces to fit the width; worked out again only when the size changes.</summary>
    private string Wrapped(FontLibrary fonts, float width, float size)
    {
        if ((int)width == _wrappedWidth && size == _wrappedSize) return _wrapped;
        var text = new StringBuilder();
        foreach (var line in _lines)
        {
            var current = new StringBuilder();
            foreach (var word in line.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && TextLayout.LineWidth(candidate, fonts, size) > width)
                {
                    text.Append(current).Append('\n');
                    current.Clear().Append("    ").Append(word);
                }
                else current.Clear().Append(candidate);
            }
            text.Append(current).Append('\n');
        }
        _wrapped = text.ToString();
        _wrappedWidth = (int)width;
        _wrappedSize = size;
        return _wrapped;
    }
}
