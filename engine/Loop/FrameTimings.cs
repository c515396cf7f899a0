namespace Vantrel.Engine;

/// <summary>Wall-clock split of the last frame in milliseconds: the fixed steps, then everything else of the frame.</summary>
public readonly record struct FrameTimings(int FixedSteps, double FixedStepMilliseconds, double UpdateMilliseconds);
