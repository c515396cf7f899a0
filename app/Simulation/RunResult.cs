namespace Vantrel.App.Simulation;

/// <summary>
/// One bot run of a simulation: its seed, the bot's accuracy setting, the levels it completed, its game time, or why
/// it failed.
/// </summary>
public sealed record RunResult(int Seed, float AccuracySetting, IReadOnlyList<LevelRecord> Levels, double GameSeconds, string? Failure);
