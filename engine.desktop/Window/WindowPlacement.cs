namespace Vantrel.Engine.Desktop;

/// <summary>
/// Where the first window goes when no size was asked for: 16:9 (9:16 on a work area taller than wide), inside the
/// monitor's work area, centred.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The size the window has at most in landscape: the reference resolution of the game's canvases.</summary>
    public const int MaxWidth = 1280;
    public const int MaxHeight = 720;

    /// <summary>The share of the work area the window may take, leaving room for its title bar and borders.</summary>
    public const float AreaShare = 0.9f;

    /// <summary>
    /// The largest 16:9 rectangle up to <see cref="MaxWidth"/> × <see cref="MaxHeight"/> (on a portrait work area the
    /// largest 9:16 one up to <see cref="MaxHeight"/> × <see cref="MaxWidth"/>) within <see cref="AreaShare"/> of the
    /// work area's width and height, centred in it.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(int areaX, int areaY, int areaWidth, int areaHeight)
    {
        var portrait = areaHeight > areaWidth;
        var (across, along) = portrait ? (areaHeight, areaWidth) : (areaWidth, areaHeight);
        var scale = MathF.Min(1f, MathF.Min(AreaShare * across / MaxWidth, AreaShare * along / MaxHeight));
        var longSide = Math.Max(16, (int)(MaxWidth * scale) & ~1);
        var shortSide = Math.Max(9, longSide * 9 / 16);
        var (width, height) = portrait ? (shortSide, longSide) : (longSide, shortSide);
        return (areaX + (areaWidth - width) / 2, areaY + (areaHeight - height) / 2, width, height);
    }

    /// <summary>Pixels of a window's top edge that must lie on a monitor for the window to count as on screen.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// Where a window remembered at <paramref name="window"/> goes back: there, when its top edge shows at least
    /// <see cref="MinVisible"/> pixels on one of the <paramref name="monitors"/> (so its title bar can be grabbed);
    /// else, no larger than <paramref name="fallback"/>, centred on it (the primary monitor's work area).
    /// </summary>
    public static (int X, int Y, int Width, int Height) Restore((int X, int Y, int Width, int Height) window,
        IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, (int X, int Y, int Width, int Height) fallback)
    {
        foreach (var m in monitors)
        {
            var visible = Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X);
            if (visible >= Math.Min(MinVisible, window.Width) && window.Y >= m.Y && window.Y < m.Y + m.Height - MinVisible / 2)
                return window;
        }
        var width = Math.Min(window.Width, Math.Max(16, fallback.Width));
        var height = Math.Min(window.Height, Math.Max(16, fallback.Height));
        return (fallback.X + (fallback.Width - width) / 2, fallback.Y + (fallback.Height - height) / 2, width, height);
    }
}
