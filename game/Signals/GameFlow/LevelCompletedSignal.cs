/*
 * Signals a completed level by its type alone, carrying no data.
 */
namespace Vantrel.Signals.GameFlow;

public readonly struct LevelCompletedSignal;
