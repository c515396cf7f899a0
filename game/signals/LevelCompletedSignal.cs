/*
 * Carries no data: its firing alone makes GameInstaller schedule the next level's load.
 */
namespace Vantrel.Signals.GameFlow;

public sealed class LevelCompletedSignal
{
}
