namespace Vantrel.Engine;

/// <summary>A key that acts on the game (window-only keys such as fullscreen stay in the window).</summary>
public enum GameKey : byte
{
    /// <summary>The back key: Escape on a desktop, the system back button on a phone.</summary>
    Back,

    /// <summary>Opens or closes the pause menu (P).</summary>
    Pause,

    /// <summary>Mutes or unmutes the sound (M).</summary>
    Mute,
}
