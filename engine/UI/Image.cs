namespace Vantrel.Engine;

/// <summary>A rectangle filled with a sprite (or plain colour without one), tinted by <see cref="Color"/>.</summary>
[ContentType]
public sealed class Image : Component, IAlphaTarget
{
    /// <summary>Stretched over the element's rectangle; null draws a plain rectangle of the colour.</summary>
    [Designer] public Sprite? Sprite;

    [Designer] public Color Color = Color.White;

    /// <summary>Whether fingers hit this element (it blocks the 3D view and receives pointer events).</summary>
    [Designer] public bool RaycastTarget = true;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
