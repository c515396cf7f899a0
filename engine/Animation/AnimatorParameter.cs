namespace Vantrel.Engine;

/// <summary>A named parameter of an animator controller with its starting value.</summary>
[ContentType]
public sealed class AnimatorParameter
{
    [Designer] public string Name = "";
    [Designer] public AnimatorParameterKind Kind;
    [Designer] public float DefaultFloat;
    [Designer] public bool DefaultBool;
}
