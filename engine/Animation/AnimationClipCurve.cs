namespace Vantrel.Engine;

/// <summary>One curve of a clip: a local transform value of the object at <see cref="Path"/> beneath the animator.</summary>
[ContentType]
public sealed class AnimationClipCurve
{
    /// <summary>Child path such as "Lid" or "Model/Body"; empty for the animator's own object (root motion).</summary>
    [Designer] public string Path = "";

    [Designer] public AnimatedProperty Property;
    [Designer] public AnimationCurve Curve = new();
}
