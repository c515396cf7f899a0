using Vantrel.Tools.ContentGeneration.Imaging;
using Vantrel.Tools.ContentGeneration.Shapes;
using static Vantrel.Tools.ContentGeneration.Imaging.Palette;
using static Vantrel.Tools.ContentGeneration.Shapes.ShapeOperations;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>
/// The application's icon: an open-topped suitcase on a blue tile with an approving tick. Drawn on a 64-unit grid
/// and painted at any square size, for the window (the content sprite) and the desktop icon files.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon the window shows, under the content root.</summary>
    public static SpriteRecipe Sprite { get; } = At("Sprites/App/icon.png", 256);

    public static SpriteRecipe At(string path, int size) => new(path, size, size, r => Paint(r, size / 64f));

    private static void Paint(Raster r, float s)
    {
        IShape S(IShape shape) => shape.Scale(s);
        LinearGradient Vertical(float top, float bottom, string from, string to) => LinearGradient.Vertical(top * s, bottom * s, Hex(from), Hex(to));

        r.FillOutlined(S(Box.FromEdges(3, 3, 61, 61, 13f)), Vertical(3, 61, "#4F8FE6", "#1E4690"), Rim, 1.5f * s);
        r.Fill(S(Box.FromEdges(7, 6, 57, 30, 10f).Intersect(Box.FromEdges(0, 0, 64, 22))), Hex("#FFFFFF26"));

        var handle = Box.FromEdges(24, 13, 40, 25, 4.5f).Outline(3f);
        var body = Box.FromEdges(11, 22, 53, 50, 5f);
        r.Fill(S(Union(handle, body).Expand(1.8f)), Hex("#2A1606"));
        r.Fill(S(handle), Hex("#5A3412"));
        r.Fill(S(body), Vertical(22, 50, "#D99A55", "#9A5E26"));
        r.Fill(S(Union(Box.FromEdges(20, 22, 24, 50), Box.FromEdges(40, 22, 44, 50))), Hex("#F2D08A"));
        r.Fill(S(Box.FromEdges(14, 25, 50, 27.5f, 1.2f)), Hex("#FFFFFF40"));

        var badge = new Circle(47, 47, 11.5f);
        r.FillOutlined(S(badge), Vertical(36, 58, "#5CD676", "#239A43"), Rim, 1.6f * s);
        var tick = Union(new Capsule(41.5f, 47.5f, 45.5f, 51.5f, 2.3f), new Capsule(45.5f, 51.5f, 52.5f, 42.5f, 2.3f));
        r.Fill(S(tick), Hex("#FFFFFF"));
    }
}
