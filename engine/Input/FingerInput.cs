using System.Numerics;

namespace Vantrel.Engine;

public enum FingerInputKind : byte
{
    Press,
    Move,
    Release,
}

/// <summary>One queued finger input: a press or move at a screen position, or a release (no position).</summary>
public readonly record struct FingerInput(FingerInputKind Kind, int Id, Vector2 Position);
