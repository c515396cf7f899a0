namespace Vantrel.Engine;

public enum AnimatorParameterKind
{
    Float,
    Bool,

    /// <summary>A flag that stays set until a transition that tests it is taken, or until reset.</summary>
    Trigger,
}
