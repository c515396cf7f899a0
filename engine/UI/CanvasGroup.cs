namespace Vantrel.Engine;

/// <summary>
/// Fades, locks or lets fingers through everything on its object and beneath it. Nested groups combine:
/// alphas multiply, and any group that is not interactable or does not block raycasts wins.
/// </summary>
[ContentType]
public sealed class CanvasGroup : Component, IAlphaTarget
{
    [Designer, Range(0, 1)] public float Alpha = 1f;

    /// <summary>Buttons beneath do not click when false.</summary>
    [Designer] public bool Interactable = true;

    /// <summary>Elements beneath are not hit by fingers when false.</summary>
    [Designer] public bool BlocksRaycasts = true;

    float IAlphaTarget.Alpha
    {
        get => Alpha;
        set => Alpha = value;
    }
}
