/*
 * Paints a four-line text panel near the window's top-left corner from measurements and counts
 * that the caller passes in. Draw builds the first three lines one after another in a single
 * LineWriter and hands each to the font library; the fourth is constant text and skips the writer.
 * Because the lines share one buffer, each must be drawn before the next Clear.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>The F3 panel: frames per second, the frame split in milliseconds and what the 3D outlines show.</summary>
internal sealed class DebugOverlay
{
    private const float TextSize = 16f;
    private static readonly RColor Panel = new(0, 0, 0, 170);
    private static readonly RColor Ink = new(235, 240, 245, 255);

    private readonly LineWriter _line = new();

    public bool Visible { get; set; }

    public void Draw(FontLibrary fonts, FrameStats stats, EngineHost host, SceneRenderer scene)
    {
        var x = 10f;
        var y = 10f;
        // Rounded so that every line starts on a whole pixel, as y is whole too.
        var step = MathF.Round(TextSize * TextLayout.LineSpacing);
        // The height covers four lines plus 10: 6 pixels above the text and 4 below. Another line
        // of text needs the factor 4 raised.
        Raylib.DrawRectangleRec(new Rectangle(x - 6, y - 6, 700, step * 4 + 10), Panel);

        var w = _line.Clear();
        w.Append("FPS ").Append(stats.FramesPerSecond, "F0").Append("   managed allocations ").Append(stats.AllocatedBytes, "F0").Append(" B/frame");
        fonts.DrawLine(w.Text, new Vector2(x, y), TextSize, Ink);

        w.Clear();
        w.Append("fixed ").Append(stats.FixedStepMilliseconds, "F2").Append(" ms (").Append(stats.FixedSteps)
            .Append(")  update ").Append(stats.UpdateMilliseconds, "F2").Append(" ms  draw ").Append(stats.DrawMilliseconds, "F2").Append(" ms");
        fonts.DrawLine(w.Text, new Vector2(x, y + step), TextSize, Ink);

        w.Clear();
        w.Append("meshes ").Append(RenderWorld.For(host).Meshes.Count).Append("  draw calls ").Append(scene.DrawCalls)
            .Append(" (").Append(scene.Batches).Append(" batches, ").Append(scene.Culled).Append(" culled)  colliders ").Append(host.Physics.Colliders.Count).Append("  nav agents ").Append(host.Navigation.Agents.Count);
        fonts.DrawLine(w.Text, new Vector2(x, y + 2 * step), TextSize, Ink);

        fonts.DrawLine("triggers yellow, static grey, bodies cyan; obstacles orange, paths green, destinations magenta",
            new Vector2(x, y + 3 * step), TextSize, Ink);
    }

    /// <summary>A line formatted into a fixed buffer without allocating; text that does not fit is cut.</summary>
    private sealed class LineWriter
    {
        private readonly char[] _buffer = new char[128];
        private int _length;

        /// <summary>
        /// A view of the live buffer, not a copy: later appends after a Clear overwrite what it
        /// shows.
        /// </summary>
        public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        public LineWriter Clear()
        {
            _length = 0;
            return this;
        }

        public LineWriter Append(ReadOnlySpan<char> text)
        {
            var n = Math.Min(text.Length, _buffer.Length - _length);
            text[..n].CopyTo(_buffer.AsSpan(_length));
            _length += n;
            return this;
        }

        public LineWriter Append(double value, string format)
        {
            // Unlike text, a number that does not fit is dropped whole, since a failed TryFormat
            // leaves the length alone. With 126 of 128 characters used, "12.34" adds nothing, but
            // a following " ms" still adds " m".
            if (value.TryFormat(_buffer.AsSpan(_length), out var written, format, CultureInfo.InvariantCulture)) _length += written;
            return this;
        }

        public LineWriter Append(int value)
        {
            if (value.TryFormat(_buffer.AsSpan(_length), out var written, default, CultureInfo.InvariantCulture)) _length += written;
            return this;
        }
    }
}
