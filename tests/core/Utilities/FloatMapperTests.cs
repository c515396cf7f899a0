/*
 * Checks that the mapper places a value within its input range, passes it through a curve and
 * scales the result into the output range. Mapper builds the component and leaves its default
 * curve in place unless a test supplies one. Map both returns the result and publishes it.
 */
using Core.ConfiguredEvents;
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class FloatMapperTests
{
    private static FloatMapper Mapper(float inFrom, float inTo, float outFrom, float outTo, AnimationCurve? curve = null)
    {
        var mapper = new SceneObject("mapper").AddComponent<FloatMapper>()
            .With("_inputValue", new FloatMapper.FromToFloat { from = inFrom, to = inTo })
            .With("_outputValue", new FloatMapper.FromToFloat { from = outFrom, to = outTo });
        return curve is null ? mapper : mapper.With("_animationCurve", curve);
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 50f)]
    [InlineData(10f, 20f, 5f, 0f)]
    [InlineData(10f, 20f, 25f, 100f)]
    [InlineData(3f, 3f, -8f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 40f, 0f)]
    [InlineData(20f, 10f, 12f, 80f)]
    public void Maps_through_the_default_curve_into_the_output_range(float inFrom, float inTo, float value, float expected)
    {
        using var f = new HostFixture();
        // In the range from 20 down to 10, the value 12 lies 8 of 10 units along and gives 80.
        // Values outside stop at the ends, and an input range without width gives 0 instead of
        // dividing by zero.
        Assert.Equal(expected, Mapper(inFrom, inTo, 0f, 100f).Map(value), 4);
    }

    [Fact]
    public void An_overshooting_curve_is_cut_at_the_output_range_and_every_value_is_published()
    {
        using var f = new HostFixture();
        var curve = new AnimationCurve(new AnimationCurve.Key(0, -1), new AnimationCurve.Key(1, 2));
        var published = new List<float>();
        var newValueEvent = new ConfiguredEventFloat();
        newValueEvent.AddListener(published.Add);
        var mapper = Mapper(0f, 1f, 10f, 20f, curve).With("_newValueEvent", newValueEvent);

        // The curve yields -1 and 2 at its ends, which uncut would map to 0 and 30.
        Assert.Equal(10f, mapper.Map(0f));
        Assert.Equal(20f, mapper.Map(1f));
        Assert.Equal(new[] { 10f, 20f }, published);
    }
}
