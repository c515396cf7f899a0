using Vantrel.Tools.ContentGeneration.Imaging;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>How to paint one sprite, and where it goes under the content root.</summary>
public sealed record SpriteRecipe(string Path, int Width, int Height, Action<Raster> Paint)
{
    public GeneratedFile Render()
    {
        var raster = new Raster(Width, Height);
        Paint(raster);
        return new GeneratedFile(Path, raster.ToPng());
    }
}
