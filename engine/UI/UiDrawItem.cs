namespace Vantrel.Engine;

/// <summary>What a draw item draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A sprite stretched over <see cref="UiDrawItem.Rect"/>, or a plain rectangle when Sprite is null.</summary>
    Image,

    /// <summary>A text placed in <see cref="UiDrawItem.Rect"/> by its alignment.</summary>
    Text,
}

/// <summary>
/// One visible UI element to draw, from <see cref="UiSystem.CollectDrawList"/>. Items come in draw order
/// (draw them first to last: later ones cover earlier ones).
/// </summary>
/// <param name="Kind">Image or text.</param>
/// <param name="Rect">Screen rectangle in pixels, origin top-left, y down (the bounds of the element's corners).</param>
/// <param name="Color">Final colour: the element's colour (tinted while its button is pressed) with A = <paramref name="Alpha"/>.</param>
/// <param name="Alpha">Effective opacity: the colour's alpha times every enclosing canvas group's alpha.</param>
/// <param name="Sprite">The image's sprite; null for plain rectangles and texts.</param>
/// <param name="Text">The text; null for images.</param>
/// <param name="FontSize">Text line height in pixels (font size × the element's scale on screen); 0 for images.</param>
/// <param name="Alignment">Text alignment in <paramref name="Rect"/>.</param>
/// <param name="Source">The Image or Text component drawn.</param>
/// <param name="SortOrder">The sort order of the canvas that holds the element.</param>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    UiRect Rect,
    Color Color,
    float Alpha,
    Sprite? Sprite,
    string? Text,
    float FontSize,
    TextAlignment Alignment,
    Component Source,
    int SortOrder);
