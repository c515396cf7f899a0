namespace Vantrel.App.Simulation;

/// <summary>One bot run of a simulation: its seed, the levels it completed, its game time, or why it failed.</summary>
public sealed record RunResult(int Seed, IReadOnlyList<LevelRecord> Levels, double GameSeconds, string? Failure);
