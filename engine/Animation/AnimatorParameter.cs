namespace Vantrel.Engine;

/// <summary>A named parameter of an animator controller with its starting value.</summary>
[ContentType]
public sealed class AnimatorParameter
{
    [Designer] public string Name = "";
    [Designer] public AnimatorParameterKind Kind;
    [Designer, Range(-1e6, 1e6)] public float DefaultFloat;
    [Designer] public bool DefaultBool;
}
