namespace Vantrel.App.Pause;

/// <summary>What opened the pause menu; its text says so.</summary>
public enum PauseReason
{
    /// <summary>The pause key (P).</summary>
    PauseKey,

    /// <summary>The back key (Escape) with no window to close.</summary>
    BackKey,

    /// <summary>The game's window lost the focus.</summary>
    FocusLost,
}
