using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Imaging;
using Vantrel.Tools.ContentGeneration.Shapes;
using Xunit;

namespace Vantrel.Tests.Tools.ContentGeneration;

public class RasterTests
{
    [Theory]
    [InlineData(2.5f, 5f, -2.5f)] // inside the left arm
    [InlineData(10f, 3f, 5f)] // in the notch, outside
    [InlineData(10f, 9f, -1f)] // below the notch, inside
    [InlineData(22f, 5f, 2f)]
    public void Concave_polygon_distance_is_negative_inside_and_exact_to_the_nearest_edge(float x, float y, float expected)
    {
        // A U shape: 20 wide, 10 high, with a notch 10 wide and 8 deep from the top.
        var u = Polygon.FromPairs(0, 0, 5, 0, 5, 8, 15, 8, 15, 0, 20, 0, 20, 10, 0, 10);
        Assert.Equal(expected, u.Distance(new Vector2(x, y)), 4);
    }

    [Fact]
    public void Edges_are_anti_aliased_and_blending_keeps_straight_alpha()
    {
        var raster = new Raster(4, 1)
            .Fill(Box.FromEdges(0, 0, 2.5f, 1), Color.White)
            .Fill(Box.FromEdges(0, 0, 1, 1), new Color(1, 0, 0, 0.5f));
        var rgba = raster.ToRgba();
        Assert.Equal(new byte[] { 255, 128, 128, 255 }, rgba[..4]); // half red over white
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, rgba[4..8]);
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, rgba[8..12]); // half covered
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, rgba[12..16]);
    }
}
