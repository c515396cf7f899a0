/*
 * Builds the recipes for the interface images, pairing a name and a size with a private method
 * that draws in fixed pixel coordinates. Drawing waits until SpriteRecipe.Render calls the stored
 * method with a blank raster. The methods layer shapes from back to front, so reordering fills
 * changes what is visible. Some sprites depend on one another's geometry: the two stars share an
 * outline, and the bar's fill matches the trough of its background.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Imaging;
using Vantrel.Tools.ContentGeneration.Shapes;
using static Vantrel.Tools.ContentGeneration.Imaging.Palette;
using static Vantrel.Tools.ContentGeneration.Shapes.ShapeOperations;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>
/// The interface sprites. The panel and the bars are near-white or neutral so that an image's colour tints them;
/// images stretch their sprite, so the panel is large enough to keep its corners round at common sizes.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// The centre of a 64×64 canvas; the 128-pixel-wide sprites place their shapes by their own
    /// edges instead.
    /// </summary>
    private static readonly Vector2 Middle = new(32, 32);

    public static IReadOnlyList<SpriteRecipe> All { get; } =
    [
        Sprite("coin", 64, 64, Coin),
        Sprite("star_empty", 64, 64, StarEmpty),
        Sprite("star_filled", 64, 64, StarFilled),
        Sprite("panel", 128, 128, Panel),
        Sprite("bar_background", 128, 24, BarBackground),
        Sprite("bar_fill", 128, 24, BarFill),
        Sprite("close_button", 64, 64, CloseButton),
        Sprite("pointer_hand", 64, 64, PointerHand),
        Sprite("warning", 64, 64, Warning),
        Sprite("sound_muted", 64, 64, SoundMuted),
    ];

    /// <summary>
    /// The size sets only the canvas. The drawing method's coordinates do not follow it, so a new
    /// size needs new coordinates too.
    /// </summary>
    private static SpriteRecipe Sprite(string name, int width, int height, Action<Raster> paint) =>
        new($"Sprites/UI/{name}.png", width, height, paint);

    private static void Coin(Raster r)
    {
        r.FillOutlined(new Circle(Middle, 28f), Hex("#E8A92A"), Hex("#7A4E0C"), 2.5f);
        r.Fill(new Circle(Middle, 21.5f), LinearGradient.Vertical(10, 54, Hex("#FFE07A"), Hex("#E9A424")));
        r.Fill(new Circle(Middle, 21.5f).Outline(2f), Hex("#B87A14"));
        // The darker star sits one pixel lower and is painted first, so only a thin edge of it
        // shows beneath the light one, as if the star were raised.
        r.Fill(Polygon.Star(Middle + new Vector2(0, 1), 12.5f, 5.2f, 5), Hex("#C98A1C"));
        r.Fill(Polygon.Star(Middle, 12.5f, 5.2f, 5), Hex("#FFF1B8"));
        // The triangle keeps only points where x + y is below 40, which cuts the ring down to a
        // glint on the upper-left arc.
        r.Fill(new Circle(Middle, 25f).Outline(2.5f).Intersect(Polygon.FromPairs(0, 0, 40, 0, 0, 40)), Hex("#FFFFFF70"));
    }

    /// <summary>
    /// Used by both star sprites, so swapping empty for filled does not shift the outline. The
    /// centre is lowered by 2 because a five-pointed star reaches further up than down: 26 above
    /// its centre but only about 21 below.
    /// </summary>
    private static IShape StarShape() => Polygon.Star(Middle + new Vector2(0, 2), 26f, 11f, 5).Expand(2f);

    private static void StarEmpty(Raster r)
    {
        r.FillOutlined(StarShape(), LinearGradient.Vertical(4, 60, Hex("#6A7080"), Hex("#474C58")), Rim, 2.5f);
        // The negative expansion shrinks the star by 5 before its contour is taken, giving a faint
        // line that runs inside the edge.
        r.Fill(StarShape().Expand(-5f).Outline(1.5f), Hex("#FFFFFF30"));
    }

    private static void StarFilled(Raster r)
    {
        r.FillOutlined(StarShape(), LinearGradient.Vertical(4, 60, Hex("#FFE45C"), Hex("#F59A1B")), Hex("#8A4B00"), 2.5f);
        r.Fill(StarShape().Expand(-5f).Outline(1.5f), Hex("#FFF6C090"));
        r.Fill(Polygon.FromPairs(29, 12, 33, 12, 31, 6).Expand(1f), Hex("#FFFFFFA0"));
    }

    private static void Panel(Raster r)
    {
        // The shadow must come before the panel, which hides all but its lower and right fringe.
        // Expanded, it ends at y = 127, still inside the 128-pixel canvas.
        r.Fill(Box.FromEdges(5, 8, 124, 126, 18f).Expand(1f), Hex("#00000040"));
        r.FillOutlined(Box.FromEdges(5, 4, 123, 122, 18f), LinearGradient.Vertical(4, 122, Hex("#FFFFFF"), Hex("#E6EAF0")), Hex("#2E3A4F"), 3f);
        r.Fill(Box.FromEdges(11, 10, 117, 116, 13f).Outline(1.5f), Hex("#FFFFFFB0"));
    }

    private static void BarBackground(Raster r)
    {
        r.Fill(Box.FromEdges(1, 1, 127, 23, 11f), Hex("#1E2430E0"));
        // The trough has the same edges and radius as the box in BarFill. Laid over it at the same
        // size, the fill covers it exactly and leaves the 2-pixel border visible, so change both
        // together.
        r.Fill(Box.FromEdges(3, 3, 125, 21, 9f), LinearGradient.Vertical(3, 21, Hex("#0E1118"), Hex("#3A4150")));
    }

    private static void BarFill(Raster r)
    {
        r.Fill(Box.FromEdges(3, 3, 125, 21, 9f), LinearGradient.Vertical(3, 21, Hex("#FFFFFF"), Hex("#C9CFD9")));
        r.Fill(new Capsule(10, 7.5f, 118, 7.5f, 2f), Hex("#FFFFFFC0"));
    }

    private static void CloseButton(Raster r)
    {
        r.FillOutlined(new Circle(Middle, 27.5f), LinearGradient.Vertical(4, 60, Hex("#F0675C"), Hex("#B8322A")), Hex("#5E1510"), 2.5f);
        r.Fill(new Circle(Middle, 24f).Outline(1.5f).Intersect(Box.FromEdges(0, 0, 64, 26)), Hex("#FFFFFF60"));
        var cross = Union(new Capsule(22, 22, 42, 42, 4.2f), new Capsule(42, 22, 22, 42, 4.2f));
        // The half-transparent dark copy is 1.5 larger on every side and goes under the white
        // cross, softening its edge against the red.
        r.Fill(cross.Expand(1.5f), Hex("#5E151080"));
        r.Fill(cross, Hex("#FFFFFF"));
    }

    private static void PointerHand(Raster r)
    {
        // The fingertip is at 8 - 5.2 = 2.8, and the 2.5 rim brings it to 0.3, so there is no room
        // to move the finger up.
        var finger = new Capsule(30, 8, 30, 32, 5.2f);
        var palm = Box.FromEdges(19, 27, 49, 54, 9f);
        var knuckles = Union(new Capsule(38, 30, 38, 34, 4.3f), new Capsule(45, 32, 45, 36, 3.8f));
        var thumb = new Capsule(22, 42, 13.5f, 32, 4.6f);
        var cuff = Box.FromEdges(21, 52, 47, 62, 2f);
        r.Fill(Union(finger, palm, knuckles, thumb, cuff).Expand(2.5f), Rim);
        var skin = LinearGradient.Vertical(4, 56, Hex("#FFFFFF"), Hex("#DDE3EC"));
        // Finger, palm and thumb are filled as one union, so no line parts them. The knuckles get
        // their own rim afterwards, which sets them apart from the palm, and then the same
        // gradient, so that their shading matches at equal heights.
        r.Fill(Union(finger, palm, thumb), skin);
        r.Fill(knuckles.Expand(1.2f), Rim);
        r.Fill(knuckles, skin);
        r.Fill(new Capsule(30, 30, 30, 37, 0.9f), Hex("#9AA4B1"));
        r.Fill(new Capsule(27, 6.5f, 27, 13, 1.1f), Hex("#FFFFFFC0"));
        r.Fill(cuff, LinearGradient.Vertical(52, 62, Hex("#4F8FE6"), Hex("#2F63B8")));
    }

    private static void Warning(Raster r)
    {
        // Expanding by 3.5 lowers the base from 54 to 57.5, so the gradient's end at 58 takes in
        // the grown shape.
        var triangle = Polygon.FromPairs(32, 9, 58, 54, 6, 54).Expand(3.5f);
        r.FillOutlined(triangle, LinearGradient.Vertical(5, 58, Hex("#FFD85A"), Hex("#F5A623")), Hex("#6B4300"), 2.5f);
        r.Fill(Polygon.FromPairs(28.6f, 22, 35.4f, 22, 33.6f, 39, 30.4f, 39).Expand(1f), Hex("#2A2D34"));
        r.Fill(new Circle(32, 47, 3.4f), Hex("#2A2D34"));
    }

    /// <summary>A speaker with a red bar through it: shown while the sound is muted.</summary>
    private static void SoundMuted(Raster r)
    {
        var speaker = Union(Box.FromEdges(10, 24, 22, 40, 2f), Polygon.FromPairs(20, 24, 36, 12, 36, 52, 20, 40));
        // Both rings are centred on the speaker's mouth at x = 36. The box drops everything left
        // of x = 42, leaving two arcs that open away from the speaker.
        var waves = Union(new Circle(36, 32, 13f).Outline(2.2f), new Circle(36, 32, 20f).Outline(2.2f))
            .Intersect(Box.FromEdges(42, 8, 60, 56));
        r.Fill(Union(speaker, waves).Expand(2.5f), Rim);
        r.Fill(speaker, LinearGradient.Vertical(12, 52, Hex("#FFFFFF"), Hex("#D3D9E3")));
        r.Fill(waves, Hex("#D3D9E3"));
        // Drawn last, with a dark edge of its own, so the bar crosses speaker and waves and stays
        // distinct from both.
        var bar = new Capsule(12, 54, 54, 10, 3.6f);
        r.Fill(bar.Expand(2f), Hex("#5E1510"));
        r.Fill(bar, Hex("#F0554A"));
    }
}
