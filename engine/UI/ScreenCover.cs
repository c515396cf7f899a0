namespace Vantrel.Engine;

/// <summary>
/// A black veil over the whole drawn frame, UI included, for fading between scenes: 0 shows the frame, 1 hides it.
/// It keeps its value until set again, so frames drawn while nothing sets it (a level load) stay as dark as the last.
/// </summary>
public sealed class ScreenCover
{
    private float _alpha;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
