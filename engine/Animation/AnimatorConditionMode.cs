namespace Vantrel.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,
    IsTrue,
    IsFalse,
    Greater,
    Less,
}
