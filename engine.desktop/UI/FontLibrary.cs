using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The UI font: a TrueType font found on the system, rasterised at the pixel sizes the UI asks for so text stays
/// sharp at any window size; raylib's built-in font when no TrueType font is found.
/// </summary>
/// <remarks>
/// A size asked for while an atlas close to it is loaded is first drawn from that one, scaled, and gets its own atlas
/// only once it has been asked for in <see cref="SettleFrames"/> frames in a row: text whose scale is animated (a
/// banner popping in) changes size every frame and would otherwise rasterise an atlas in each.
/// </remarks>
internal sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    private const int MaxCachedSizes = 32;

    /// <summary>Frames in a row a size is drawn from a stand-in atlas before it is rasterised.</summary>
    public const int SettleFrames = 20;

    // A stand-in atlas may be at most this much larger than the asked size, or this much smaller.
    private const float MaxStandInShrink = 1.5f;
    private const float MaxStandInGrowth = 1.25f;
    private const int MaxPending = 8;

    /// <summary>Well-known places of a sans-serif TrueType font on Linux, Windows and macOS.</summary>
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private readonly Dictionary<int, Font> _sizes = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly Font _builtIn;
    private Font _last;
    private int _lastBucket = -1;

    // Sizes drawn from a stand-in: the bucket, the frames in a row it was asked for, and whether it was this frame.
    private readonly int[] _pendingBuckets = new int[MaxPending];
    private readonly int[] _pendingStreaks = new int[MaxPending];
    private readonly bool[] _pendingAsked = new bool[MaxPending];
    private int _pendingCount;

    public FontLibrary(string? fontPath)
    {
        FontPath = fontPath;
        _builtIn = Raylib.GetFontDefault();
    }

    /// <summary>The TrueType file in use, or null when raylib's built-in font is used.</summary>
    public string? FontPath { get; }

    /// <summary>The first TrueType font of the well-known places, then any DejaVu Sans under /usr/share/fonts; null when none.</summary>
    public static string? FindSystemFont()
    {
        foreach (var candidate in Candidates)
            if (File.Exists(candidate)) return candidate;
        const string fontRoot = "/usr/share/fonts";
        if (!Directory.Exists(fontRoot)) return null;
        try
        {
            return Directory.EnumerateFiles(fontRoot, "DejaVuSans.ttf", SearchOption.AllDirectories).FirstOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The atlas size used for a pixel size: exact up to 40 px, then in steps of 2 up to 96 and of 8 above, at most
    /// 256, so a resize creates few atlases and each draws within a few percent of its own size.
    /// </summary>
    public static int SizeBucket(float pixelSize)
    {
        var px = (int)MathF.Round(pixelSize);
        if (px <= 1) return 1;
        if (px <= 40) return px;
        if (px <= 96) return (px + 1) / 2 * 2;
        return Math.Min(256, (px + 4) / 8 * 8);
    }

    public float Advance(int codepoint, float pixelSize)
    {
        var font = ForSize(pixelSize);
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * pixelSize / font.BaseSize + Spacing(pixelSize);
    }

    /// <summary>Draws a line of text with its top-left corner at a pixel position.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 origin, float pixelSize, RColor color)
    {
        var font = ForSize(pixelSize);
        var x = origin.X;
        while (!line.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(line, out var rune, out var consumed);
            line = line[consumed..];
            var codepoint = rune.Value;
            if (codepoint != ' ' && codepoint != '\t')
                Raylib.DrawTextCodepoint(font, codepoint, new Vector2(MathF.Round(x), origin.Y), pixelSize, color);
            x += Advance(codepoint, pixelSize);
        }
    }

    /// <summary>Draws text placed in a rectangle by its alignment, line by line.</summary>
    public void Draw(ReadOnlySpan<char> text, UiRect rect, TextAlignment alignment, float pixelSize, RColor color)
    {
        if (pixelSize <= 0f) return;
        var lineCount = TextLayout.LineCount(text);
        for (var lineIndex = 0; lineIndex < lineCount; lineIndex++)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? ReadOnlySpan<char>.Empty : text[(end + 1)..];
            var width = TextLayout.LineWidth(line, this, pixelSize);
            DrawLine(line, TextLayout.LineOrigin(rect, alignment, lineIndex, lineCount, width, pixelSize), pixelSize, color);
        }
    }

    private float Spacing(float pixelSize) => FontPath is null ? pixelSize / 10f : 0f;

    /// <summary>Rasterises the atlas of a pixel size now, if it is not loaded yet (for sizes known ahead of play).</summary>
    public void Prepare(float pixelSize)
    {
        if (FontPath is null || pixelSize <= 0f) return;
        var bucket = SizeBucket(pixelSize);
        if (!_sizes.ContainsKey(bucket)) Load(bucket);
    }

    /// <summary>
    /// Ends a frame of drawing: a size drawn from a stand-in in <see cref="SettleFrames"/> frames in a row gets its own
    /// atlas; one not asked for this frame starts over.
    /// </summary>
    public void EndFrame()
    {
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            if (!_pendingAsked[i]) continue;
            var bucket = _pendingBuckets[i];
            var streak = _pendingStreaks[i] + 1;
            if (streak >= SettleFrames)
            {
                if (!_sizes.ContainsKey(bucket)) Load(bucket);
                continue;
            }
            _pendingBuckets[kept] = bucket;
            _pendingStreaks[kept] = streak;
            _pendingAsked[kept] = false;
            kept++;
        }
        _pendingCount = kept;
        _lastBucket = -1; // the next frame's first size goes through the slow path and is counted again
    }

    private Font ForSize(float pixelSize)
    {
        if (FontPath is null) return _builtIn;
        var bucket = SizeBucket(pixelSize);
        if (bucket == _lastBucket) return _last;
        if (!_sizes.TryGetValue(bucket, out var font))
            font = TryStandIn(bucket, out var standIn) && MarkPending(bucket) ? standIn : Load(bucket);
        _last = font;
        _lastBucket = bucket;
        return font;
    }

    /// <summary>The loaded atlas nearest to a bucket within the stand-in limits, larger ones first.</summary>
    private bool TryStandIn(int bucket, out Font standIn)
    {
        standIn = default;
        var best = 0;
        foreach (var (size, font) in _sizes)
        {
            if (font.Texture.Id == _builtIn.Texture.Id) continue;
            var fits = size >= bucket ? size <= bucket * MaxStandInShrink : size * MaxStandInGrowth >= bucket;
            if (!fits || (best != 0 && Preference(size, bucket) >= Preference(best, bucket))) continue;
            best = size;
            standIn = font;
        }
        return best != 0;
    }

    // Lower is better: a larger atlas scaled down reads sharper than a smaller one scaled up.
    private static float Preference(int size, int bucket) => size >= bucket ? (float)size / bucket : 2f * bucket / size;

    /// <summary>Notes that a bucket was drawn from a stand-in this frame; false when no room is left to note it.</summary>
    private bool MarkPending(int bucket)
    {
        for (var i = 0; i < _pendingCount; i++)
        {
            if (_pendingBuckets[i] != bucket) continue;
            _pendingAsked[i] = true;
            return true;
        }
        if (_pendingCount == MaxPending) return false;
        _pendingBuckets[_pendingCount] = bucket;
        _pendingStreaks[_pendingCount] = 0;
        _pendingAsked[_pendingCount] = true;
        _pendingCount++;
        return true;
    }

    private Font Load(int bucket)
    {
        if (_sizes.Count >= MaxCachedSizes) Clear();
        var font = Raylib.LoadFontEx(FontPath!, bucket, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0) font = _builtIn;
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _sizes[bucket] = font;
        _lastBucket = -1;
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks and symbols UI texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x2717]);
        return list.ToArray();
    }

    private void Clear()
    {
        foreach (var font in _sizes.Values)
            if (font.Texture.Id != _builtIn.Texture.Id) Raylib.UnloadFont(font);
        _sizes.Clear();
        _lastBucket = -1;
        _pendingCount = 0;
    }

    public void Dispose() => Clear();
}
