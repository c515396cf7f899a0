namespace Vantrel.Engine.Desktop;

/// <summary>Where the first window goes when no size was asked for: 16:9, inside the monitor's work area, centred.</summary>
public static class WindowPlacement
{
    /// <summary>The size the window has at most: the reference resolution of the game's canvases.</summary>
    public const int MaxWidth = 1280;
    public const int MaxHeight = 720;

    /// <summary>The share of the work area the window may take, leaving room for its title bar and borders.</summary>
    public const float AreaShare = 0.9f;

    /// <summary>
    /// The largest 16:9 rectangle up to <see cref="MaxWidth"/> × <see cref="MaxHeight"/> within
    /// <see cref="AreaShare"/> of the work area's width and height, centred in it.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(int areaX, int areaY, int areaWidth, int areaHeight)
    {
        var scale = MathF.Min(1f, MathF.Min(AreaShare * areaWidth / MaxWidth, AreaShare * areaHeight / MaxHeight));
        var width = Math.Max(16, (int)(MaxWidth * scale) & ~1);
        var height = Math.Max(9, width * 9 / 16);
        return (areaX + (areaWidth - width) / 2, areaY + (areaHeight - height) / 2, width, height);
    }
}
