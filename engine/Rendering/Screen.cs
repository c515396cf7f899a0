namespace Vantrel.Engine;

/// <summary>The size of the screen (the window) in pixels; the window or a replay sets it every frame.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
