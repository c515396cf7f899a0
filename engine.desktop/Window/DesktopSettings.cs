namespace Vantrel.Engine.Desktop;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record DesktopSettings
{
    public string Title { get; init; } = "Vantrel";

    /// <summary>The window's inner size in pixels; null fits it to the monitor (<see cref="WindowPlacement.Fit"/>).</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Where the window was last time (place and inner size), used when <see cref="Size"/> is null: a place off
    /// every monitor is pulled back on screen (<see cref="WindowPlacement.Restore"/>). Null fits it to the monitor.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Bounds { get; init; }

    /// <summary>A PNG the window shows as its icon (where the desktop takes one from the window); null for none.</summary>
    public string? IconPath { get; init; }

    /// <summary>Opens in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// A script drives the run (a frame count, a screenshot, the autoplay bot): it never pauses, and each frame
    /// advances the game by <see cref="ScriptedFrameSeconds"/> so a run is the same on every machine.
    /// </summary>
    public bool Scripted { get; init; }

    public float ScriptedFrameSeconds { get; init; } = 1f / 60f;

    /// <summary>
    /// The most frames drawn per second: null follows the display (vertical sync where the driver gives it, else
    /// the monitor's refresh rate, 60 when unknown; a scripted run holds 1/<see cref="ScriptedFrameSeconds"/>, so it
    /// plays at real time); 0 draws as fast as the machine allows.
    /// </summary>
    public int? FramesPerSecond { get; init; }

    /// <summary>Game frames to run before the window closes by itself; null runs until it is closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Starts with the F3 debug overlay shown.</summary>
    public bool ShowDebugOverlay { get; init; }

    /// <summary>Where to save a PNG of the last drawn frame before the window closes; null saves none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Whether the mouse, touch and Escape feed the game's fingers; off while a replay plays them.</summary>
    public bool ReadInput { get; init; } = true;

    /// <summary>Called when F5 is pressed (reload the level from disk); null when reloading is off.</summary>
    public Action? OnReloadKey { get; init; }
}
