namespace Vantrel.Bench.Level;

/// <summary>What the bot and the level are doing in a frame, for the per-phase figures.</summary>
internal enum BotPhase
{
    LevelLoad,
    IdleAtInspection,
    Dragging,
    SuitcaseMoving,
    BetweenSuitcases,
}
