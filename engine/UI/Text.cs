namespace Vantrel.Engine;

/// <summary>A text label drawn in its element's rectangle.</summary>
[ContentType]
public sealed class Text : Component, IAlphaTarget
{
    [Designer] public string Value = "";

    /// <summary>Line height in canvas units (scaled to pixels like the rectangle).</summary>
    [Designer, Range(1, 500)] public float FontSize = 24f;

    [Designer] public Color Color = Color.White;

    [Designer] public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Labels let fingers through unless this is set.</summary>
    [Designer] public bool RaycastTarget;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
