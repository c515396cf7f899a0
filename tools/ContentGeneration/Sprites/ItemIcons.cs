/*
 * Builds the list of recipes for the item icons, pairing a file name with a private method that
 * draws on a raster. Nothing is drawn when the list is created: SpriteRecipe.Render makes a blank
 * raster and passes it to the stored method. The drawing methods keep no state and work in fixed
 * pixel coordinates, with y pointing down. Within a method the order of fills matters, because
 * later shapes land on top of earlier ones, so the dark backing goes first and glints and small
 * details follow.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Imaging;
using Vantrel.Tools.ContentGeneration.Shapes;
using static Vantrel.Tools.ContentGeneration.Imaging.Palette;
using static Vantrel.Tools.ContentGeneration.Shapes.ShapeOperations;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>The 64×64 icons of the item types: flat silhouettes with a dark rim, on a transparent ground.</summary>
public static class ItemIcons
{
    /// <summary>
    /// Both the width and the height of the rasters. The drawing coordinates are literals for a
    /// 64-pixel square and do not scale with this value, so changing it alone would leave the
    /// artwork at its old size.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// White at 0x66 of 255, about 40% opacity, so the colour underneath still shows through the
    /// glint.
    /// </summary>
    private static readonly Color Highlight = Hex("#FFFFFF66");

    /// <summary>
    /// The strings become file names through Icon, so renaming one moves the generated image. The
    /// entries hold method references only, which keeps building the list cheap.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> All { get; } =
    [
        Icon("clothes", Clothes),
        Icon("book", Book),
        Icon("laptop", Laptop),
        Icon("phone", Phone),
        Icon("water_bottle", WaterBottle),
        Icon("knife", Knife),
        Icon("gun", Gun),
        Icon("scissors", Scissors),
        Icon("lighter", Lighter),
        Icon("bomb", Bomb),
    ];

    private static SpriteRecipe Icon(string name, Action<Raster> paint) => new($"Sprites/Items/{name}.png", Size, Size, paint);

    private static void Clothes(Raster r)
    {
        // The outline mirrors around x = 32: 24 pairs with 40, 12 with 52, 3 with 61. The last
        // point, (32, 16), is the dip of the neckline. Move points in pairs to keep the shirt
        // even.
        var shirt = Polygon.FromPairs(24, 9, 12, 13, 3, 25, 10, 33, 16, 28, 16, 57, 48, 57, 48, 28, 54, 33, 61, 25, 52, 13, 40, 9, 32, 16);
        r.FillOutlined(shirt.Expand(1), LinearGradient.Vertical(9, 57, Hex("#4F8FE6"), Hex("#2F63B8")), Rim);
        r.Fill(Union(new Capsule(24, 10, 32, 17, 1.6f), new Capsule(32, 17, 40, 10, 1.6f)), Hex("#1F4E96"));
        r.Fill(Box.FromEdges(37, 26, 44, 33, 1.5f).Outline(1.4f), Hex("#1F4E96"));
        r.Fill(Union(new Capsule(14, 27, 10, 31, 1.2f), new Capsule(50, 27, 54, 31, 1.2f)), Hex("#1F4E96"));
    }

    private static void Book(Raster r)
    {
        r.FillOutlined(Box.FromEdges(18, 10, 53, 58, 2.5f), Hex("#F3EAD3"), Rim);
        // Page edges at y = 50, 52.5 and 55. They must come before the cover, which hides them
        // left of x = 47 and above y = 54, leaving short ends at the right and the lowest line
        // below.
        for (var y = 50f; y <= 56f; y += 2.5f) r.Fill(new Capsule(20, y, 51, y, 0.45f), Hex("#B9AD92"));
        r.FillOutlined(Box.FromEdges(11, 5, 47, 54, 3f), LinearGradient.Vertical(5, 54, Hex("#D9544A"), Hex("#A8322A")), Rim);
        // The spine repeats the cover's left, top and bottom edges and its corner radius of 3, so
        // its outer corners follow the cover's instead of sticking out.
        r.Fill(Box.FromEdges(11, 5, 18, 54, 3f), Hex("#8E2820"));
        r.Fill(Box.FromEdges(24, 15, 42, 27, 1.5f), Hex("#F3EAD3"));
        r.Fill(new Capsule(27, 19, 39, 19, 1f), Hex("#8E2820"));
        r.Fill(new Capsule(27, 23, 35, 23, 1f), Hex("#8E2820"));
    }

    private static void Laptop(Raster r)
    {
        r.FillOutlined(Box.FromEdges(11, 8, 53, 42, 3f), Hex("#3A3F4B"), Rim);
        r.Fill(Box.FromEdges(14.5f, 11.5f, 49.5f, 38.5f, 1f), LinearGradient.Vertical(11, 39, Hex("#6FC3F7"), Hex("#2C6FB8")));
        r.Fill(Polygon.FromPairs(14.5f, 26, 30, 11.5f, 36, 11.5f, 14.5f, 33), Hex("#FFFFFF30"));
        // Expanding by 1 moves the top from 44 to 43 and the bottom from 53 to 54, which is why
        // the gradient below runs from 43 to 54.
        var deck = Polygon.FromPairs(8, 44, 56, 44, 61, 53, 3, 53).Expand(1);
        r.FillOutlined(deck, LinearGradient.Vertical(43, 54, Hex("#D3D9E2"), Hex("#9BA4B3")), Rim);
        r.Fill(Box.FromEdges(25, 47, 39, 50.5f, 1f), Hex("#7D8798"));
    }

    private static void Phone(Raster r)
    {
        r.FillOutlined(Box.FromEdges(19, 3, 45, 61, 6f), Hex("#23262E"), Rim);
        r.Fill(Box.FromEdges(22, 10, 42, 52, 1.5f), LinearGradient.Vertical(10, 52, Hex("#4FD1C5"), Hex("#2B7BB9")));
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
            {
                // Columns start at 24.5, 30.5 and 36.5, and the last tile ends at 40.3, inside the
                // screen's right edge at 42. Rows start at 14, 21 and 28, so the grid fills only
                // the upper part of the screen.
                var x = 24.5f + column * 6f;
                var y = 14f + row * 7f;
                r.Fill(Box.FromEdges(x, y, x + 3.8f, y + 3.8f, 1f), Hex("#FFFFFFB0"));
            }
        r.Fill(new Capsule(29, 6.5f, 35, 6.5f, 0.9f), Hex("#5A606C"));
        r.Fill(new Circle(32, 56.5f, 2.3f), Hex("#5A606C"));
    }

    private static void WaterBottle(Raster r)
    {
        // The parts overlap on purpose: the cap ends at 12 while the neck starts at 11, and the
        // neck ends at 18 while the shoulders start at 16. Without the overlap a seam could show
        // between them.
        var cap = Box.FromEdges(25, 3, 39, 12, 2f);
        var neck = Box.FromEdges(27, 11, 37, 18, 1f);
        var body = Union(Box.FromEdges(18, 20, 46, 61, 7f), Polygon.FromPairs(27, 16, 37, 16, 46, 27, 18, 27));
        // Expanding the union, not the separate parts, gives one rim around the whole bottle with
        // no dark lines at the joints. The parts are then painted over it at their true size,
        // leaving 2 pixels of rim visible.
        r.Fill(Union(cap, neck, body).Expand(2f), Rim);
        r.Fill(body, Hex("#CDEBFA"));
        r.Fill(neck, Hex("#CDEBFA"));
        // Cutting the body at y = 32 sets the water level while keeping the bottle's curved sides
        // and bottom. The gradient starts at the same height, so move both together.
        r.Fill(body.Intersect(Box.FromEdges(0, 32, 64, 64)), LinearGradient.Vertical(32, 61, Hex("#6CC0EE"), Hex("#2E86C8")));
        r.Fill(Box.FromEdges(18, 38, 46, 48), Hex("#F4F7FA"));
        r.Fill(new Capsule(27, 43, 37, 43, 1.3f), Hex("#2E86C8"));
        r.Fill(new Capsule(22.5f, 29, 22.5f, 56, 1.6f), Highlight);
        r.Fill(cap, Hex("#2F6FD0"));
        for (var x = 28f; x <= 36f; x += 4f) r.Fill(new Capsule(x, 5.5f, x, 9.5f, 0.6f), Hex("#1E4E9A"));
    }

    private static void Knife(Raster r)
    {
        // With -45 degrees the line climbs from the lower left to the upper right, and negative
        // offsets lie on its upper-left side. The blade tip at (67, -4.5) lands at about (51.2,
        // 6.4).
        var axis = new Axis(new Vector2(7, 57), -45f);
        var blade = new Polygon(axis.Points(24, -5.5f, 55, -5.5f, 67, -4.5f, 56, 2.5f, 42, 5.5f, 24, 5.5f));
        var handle = new Box(axis.At(12, 0), new Vector2(12, 4.8f), 3.5f, axis.AngleDegrees);
        var bolster = new Box(axis.At(24, 0), new Vector2(1.8f, 6.5f), 1f, axis.AngleDegrees);
        r.Fill(Union(blade, handle, bolster).Expand(2f), Rim);
        // Both gradient ends sit at distance 0 along the axis and differ only in offset, so the
        // shading runs across the blade and stays constant along its length, whatever the angle.
        r.Fill(blade, new LinearGradient(axis.At(0, -5), axis.At(0, 5), Hex("#F2F5F8"), Hex("#A3ADBA")));
        r.Fill(new Capsule(axis.At(27, -3.2f), axis.At(54, -3.2f), 0.7f), Hex("#FFFFFFC0"));
        r.Fill(handle, new LinearGradient(axis.At(0, -5), axis.At(0, 5), Hex("#9A6236"), Hex("#5E3A1E")));
        r.Fill(bolster, Hex("#6B7482"));
        r.Fill(new Circle(axis.At(6, 0), 1.4f), Hex("#D8DDE4"));
        r.Fill(new Circle(axis.At(16, 0), 1.4f), Hex("#D8DDE4"));
    }

    private static void Gun(Raster r)
    {
        var slide = Box.FromEdges(7, 17, 58, 29, 2f);
        var sight = Box.FromEdges(51, 13.5f, 55, 18, 1f);
        var grip = Polygon.FromPairs(13, 27, 31, 27, 27, 56, 9, 53).Expand(1.5f);
        // The ring's centre is at y = 31, so its upper part would run into the slide. The box
        // keeps only what lies below y = 29, the slide's lower edge.
        var guard = new Circle(34, 31, 6.5f).Outline(2.6f).Intersect(Box.FromEdges(25, 29, 45, 45));
        r.Fill(Union(slide, sight, grip, guard).Expand(2f), Rim);
        r.Fill(grip, LinearGradient.Vertical(27, 56, Hex("#4A4F59"), Hex("#2C3038")));
        // Each line starts 0.8 further right and ends 0.8 further left than the one above, from
        // 14–25 at the top to 16.4–22.6 at the bottom, to stay within the narrowing grip.
        for (var i = 0; i < 4; i++) r.Fill(new Capsule(14 + i * 0.8f, 35 + i * 4.5f, 25 - i * 0.8f, 35 + i * 4.5f, 0.7f), Hex("#5E6470"));
        r.Fill(guard, Hex("#3A3F48"));
        r.Fill(new Capsule(33, 29, 31.5f, 34, 1.3f), Hex("#2C3038"));
        // Painted after the grip, guard and trigger so that it covers their upper ends. The grip,
        // for instance, reaches up to y = 25.5 once expanded.
        r.Fill(slide, LinearGradient.Vertical(17, 29, Hex("#8D95A3"), Hex("#5B626F")));
        r.Fill(sight, Hex("#5B626F"));
        for (var x = 12f; x <= 20f; x += 2.5f) r.Fill(new Capsule(x, 19.5f, x, 26.5f, 0.55f), Hex("#4A505C"));
        r.Fill(new Capsule(24, 20, 54, 20, 0.7f), Hex("#FFFFFF50"));
        r.Fill(new Circle(57.5f, 23, 1.6f), Hex("#1E2430"));
    }

    private static void Scissors(Raster r)
    {
        var pivot = new Vector2(32, 31);
        var leftBlade = Blade(new Vector2(25, 42), new Vector2(45, 4), pivot);
        var rightBlade = Blade(new Vector2(39, 42), new Vector2(19, 4), pivot);
        var leftRing = new Circle(20, 50, 8f).Outline(4.5f);
        var rightRing = new Circle(44, 50, 8f).Outline(4.5f);
        r.Fill(Union(leftBlade, rightBlade, leftRing, rightRing).Expand(2f), Rim);
        r.Fill(rightBlade, LinearGradient.Vertical(4, 42, Hex("#F2F5F8"), Hex("#9AA4B1")));
        r.Fill(rightRing, Hex("#E0533D"));
        // A second, thinner rim under the left blade alone. It falls across the finished right
        // blade and so marks which one lies in front; filling both blades first would lose that
        // edge.
        r.Fill(leftBlade.Expand(1.2f), Rim);
        r.Fill(leftBlade, LinearGradient.Vertical(4, 42, Hex("#F2F5F8"), Hex("#9AA4B1")));
        r.Fill(leftRing, Hex("#E0533D"));
        r.Fill(new Circle(pivot, 2.6f), Hex("#5B626F"));
        r.Fill(new Circle(pivot, 1f), Hex("#D8DDE4"));
    }

    /// <summary>A scissor blade from its base near a ring, through the pivot, to its tip; widest at the pivot.</summary>
    private static IShape Blade(Vector2 basePoint, Vector2 tip, Vector2 pivot)
    {
        // Base and tip must differ, since normalizing a zero vector gives no usable direction. The
        // pivot may lie slightly off the line between them: for the left blade that line passes x
        // = 30.8 at the pivot's height, not 32, so the blade bends a little.
        var along = Vector2.Normalize(tip - basePoint);
        var across = new Vector2(-along.Y, along.X);
        // The points go up one side and back down the other, so the outline does not cross itself.
        // Full widths are 5 at the base, 7.6 at the pivot and 0.8 at the tip.
        return new Polygon(basePoint + across * 2.5f, pivot + across * 3.8f, tip + across * 0.4f, tip - across * 0.4f,
            pivot - across * 3.8f, basePoint - across * 2.5f);
    }

    private static void Lighter(Raster r)
    {
        // At y = 13 the circle is about 10.8 wide and the triangle's base 10.4, so the two merge
        // into a teardrop without a visible step.
        var flame = Union(new Circle(37, 14, 5.5f), Polygon.FromPairs(31.8f, 13, 42.2f, 13, 36.5f, 0.5f));
        var top = Box.FromEdges(20, 21, 44, 31, 2f);
        var body = Box.FromEdges(19, 29, 45, 61, 4.5f);
        var wheel = new Circle(26.5f, 19.5f, 4.5f);
        r.Fill(Union(flame, top, body, wheel).Expand(2f), Rim);
        r.Fill(flame, LinearGradient.Vertical(1, 19, Hex("#FFB347"), Hex("#FF6A1F")));
        r.Fill(Union(new Circle(37, 15, 2.8f), Polygon.FromPairs(34.4f, 14.5f, 39.6f, 14.5f, 37, 7)), Hex("#FFE98A"));
        r.Fill(top, LinearGradient.Vertical(21, 31, Hex("#E6EAF0"), Hex("#9BA4B3")));
        // Holes at x = 34, 37.5 and 41. These steps are exact in binary, so the inclusive bound is
        // reached; a step such as 0.1 could miss the last one through rounding.
        for (var x = 34f; x <= 41f; x += 3.5f) r.Fill(new Circle(x, 26, 1.1f), Hex("#6B7482"));
        r.Fill(wheel, Hex("#4A505C"));
        for (var y = 16.5f; y <= 22.5f; y += 2f) r.Fill(new Capsule(23, y, 30, y, 0.45f), Hex("#8D95A3"));
        r.Fill(body, LinearGradient.Vertical(29, 61, Hex("#E9574C"), Hex("#A92F27")));
        r.Fill(new Capsule(23.5f, 34, 23.5f, 56, 1.5f), Highlight);
    }

    private static void Bomb(Raster r)
    {
        var ball = new Circle(29, 39, 20.5f);
        var cap = new Box(new Vector2(43, 22), new Vector2(5.5f, 4.5f), 1.5f, -40f);
        var fuse = Union(new Capsule(45, 18, 49, 11, 1.8f), new Capsule(49, 11, 55, 8, 1.8f));
        r.Fill(Union(ball, cap, fuse).Expand(2f), Rim);
        r.Fill(fuse, Hex("#9C7A45"));
        r.Fill(cap, LinearGradient.Vertical(17, 27, Hex("#8D95A3"), Hex("#5B626F")));
        // The ball is filled after the cap and fuse so that it hides the cap's inner end. Its
        // gradient runs diagonally, light at the upper left, to agree with the two glints that
        // follow.
        r.Fill(ball, new LinearGradient(new Vector2(14, 24), new Vector2(44, 56), Hex("#555B67"), Hex("#17191E")));
        r.Fill(new Circle(21, 30, 5.5f), Hex("#FFFFFF40"));
        r.Fill(new Circle(19.5f, 28.5f, 2.2f), Hex("#FFFFFF90"));
        // The spark is left out of the rim union, so it has no dark edge. A radius of 7.5 around
        // (56.5, 7.5) just touches the top and right borders of the icon; a larger one would be
        // cut off.
        r.Fill(Polygon.Star(new Vector2(56.5f, 7.5f), 7.5f, 3f, 8), Hex("#FF8A1F"));
        r.Fill(Polygon.Star(new Vector2(56.5f, 7.5f), 4.5f, 2f, 8), Hex("#FFE98A"));
    }
}
