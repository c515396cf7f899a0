namespace Vantrel.Engine;

/// <summary>The keys that act on the game, as a replay records them per frame.</summary>
[Flags]
public enum ReplayKeys : byte
{
    None = 0,
    Back = 1,
    Pause = 2,
    Mute = 4,
}
