namespace Vantrel.Engine;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopMode
{
    /// <summary>Each cycle starts again from the start values.</summary>
    Restart,

    /// <summary>Cycles alternate forward and backward.</summary>
    Yoyo,
}
