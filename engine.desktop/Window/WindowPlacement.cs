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
}
