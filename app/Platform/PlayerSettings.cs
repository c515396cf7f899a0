namespace Vantrel.App.Platform;

/// <summary>A window's place and inner size in screen pixels.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);

/// <summary>
/// What the window remembers between runs: the sound's mute, fullscreen and the window's last place and size.
/// Nothing of the play itself (gold, accuracy, the level) is kept.
/// </summary>
public sealed record PlayerSettings
{
    public bool Muted { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The window's bounds when it was last windowed; null before it ever was.</summary>
    public WindowBounds? Window { get; init; }

    public static PlayerSettings Defaults { get; } = new();
}
