/*
 * Checks that the speed meter divides the distance its target moved since the previous frame by
 * the frame's time. The tests move the target between host steps, covering the first frame, which
 * has no earlier frame to compare with, and frames whose time is scaled to zero.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Utilities;

public class SpeedCalculatorTests
{
    [Fact]
    public void The_first_frame_measures_from_the_origin_then_the_true_speed()
    {
        using var f = new HostFixture();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(0, 0, 100);
        var speed = new SceneObject("meter").AddComponent<SpeedCalculator>().With("_target", target);

        f.Step();
        Assert.Equal(100f / HostFixture.Frame, speed.Speed, 1);
        target.Position = new Vector3(0, 0, 101);
        f.Step();
        // One unit in a frame of a sixtieth of a second is 60 units per second.
        Assert.Equal(60f, speed.Speed, 2);
        f.Step();
        Assert.Equal(0f, speed.Speed);
    }

    [Fact]
    public void A_frame_of_zero_time_gives_zero_when_still_and_infinity_when_moved()
    {
        using var f = new HostFixture();
        var target = new SceneObject("target").Transform;
        var speed = new SceneObject("meter").AddComponent<SpeedCalculator>().With("_target", target);
        f.Host.Time.TimeScale = 0f;
        f.Step();
        // Plain 0 / 0 would give NaN, so a still target needs its own answer here.
        Assert.Equal(0f, speed.Speed);
        target.Position = Vector3.UnitX;
        f.Step();
        Assert.Equal(float.PositiveInfinity, speed.Speed);
    }
}
