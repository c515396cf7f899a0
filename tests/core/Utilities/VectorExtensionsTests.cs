/*
 * Checks the vector helpers that find the nearest point on a line or an axis, with inputs small
 * enough to work out by hand.
 */
using System.Numerics;
using Vantrel.Ostrel.Extensions;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class VectorExtensionsTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 4f)]
    public void Nearest_point_on_a_line_uses_the_direction_as_given_only_when_told_it_is_normalised(bool isNormalized, float expectedZ)
    {
        // The point's dot product with (0, 0, 2) is 2. Taken as unit length, the direction is
        // scaled by 2 and gives z 4; normalised first, it gives z 1.
        var result = new Vector3(0, 0, 2).NearestPointOnLine(new Vector3(1, 5, 1), Vector3.Zero, isNormalized);
        Assert.Equal(new Vector3(0, 0, expectedZ), result);
    }

    [Fact]
    public void Nearest_point_on_a_line_through_another_point_and_on_an_axis()
    {
        Assert.Equal(new Vector3(1, 2, 5), Vector3.UnitZ.NearestPointOnLine(new Vector3(7, -3, 5), new Vector3(1, 2, 0), false));
        Assert.Equal(new Vector3(3, 0, 0), new Vector3(-2, 0, 0).NearestPointOnAxis(new Vector3(3, 4, 5)));
        Assert.Equal(Vector3.Zero, Vector3.Zero.NearestPointOnAxis(new Vector3(3, 4, 5)));
        // An exact projection would give (0, 0, 5), but so short an axis counts as zero.
        Assert.Equal(Vector3.Zero, new Vector3(0, 0, 1e-6f).NearestPointOnAxis(new Vector3(3, 4, 5)));
    }
}
