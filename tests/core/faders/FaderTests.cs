/*
 * Checks the canvas group fader's alpha over time and that its completion callback runs once, at
 * the end. Faded builds a window with a given starting alpha, and the tests then start a fade and
 * step the host's clock. A last theory passes null callbacks to this fader and to the default one.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Faders.Impl;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Faders;

public class FaderTests
{
    private const float Duration = 0.5f;

    private static (CanvasGroup Group, CanvasGroupUiFaderInOut Fader) Faded(float alpha)
    {
        var obj = new SceneObject("window");
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        return (group, obj.AddComponent<CanvasGroupUiFaderInOut>().With("_canvasGroup", group).With("_duration", Duration));
    }

    [Fact]
    public void A_fade_in_from_part_way_starts_at_zero_and_reaches_one_after_the_duration()
    {
        using var f = new HostFixture();
        var (group, fader) = Faded(0.7f);
        var done = 0;
        fader.FadeIn(() => done++);
        // Checked before any frame is stepped: fading in resets alpha within the call itself,
        // dropping the 0.7 it had.
        Assert.Equal(0f, group.Alpha);
        f.StepSeconds(Duration * 0.5f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal(0, done);
        // One frame more than the duration, so that rounding in the summed frame times cannot
        // leave the fade just short of its end.
        f.StepSeconds(Duration * 0.5f + HostFixture.Frame);
        Assert.Equal((1f, 1), (group.Alpha, done));
    }

    [Fact]
    public void A_fade_out_from_part_way_falls_over_the_full_duration()
    {
        using var f = new HostFixture();
        var (group, fader) = Faded(0.4f);
        var done = 0;
        fader.FadeOut(() => done++);
        Assert.Equal(0.4f, group.Alpha);
        f.StepSeconds(Duration * 0.8f);
        // Fading out starts from the current alpha. Falling at the rate of a full fade, 0.4 would
        // be gone after 40% of the duration; still being above zero at 80% shows that the fall is
        // stretched over all of it.
        Assert.InRange(group.Alpha, 0.01f, 0.39f);
        Assert.Equal(0, done);
        f.StepSeconds(Duration * 0.2f + HostFixture.Frame);
        Assert.Equal((0f, 1), (group.Alpha, done));
    }

    public static TheoryData<string> Operations => new() { "canvas in", "canvas out", "default in", "default out" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_empty_completion_callback_is_accepted(string operation)
    {
        using var f = new HostFixture();
        var (group, canvas) = Faded(0.5f);
        var plain = new SceneObject("plain").AddComponent<DefaultFaderInOut>();
        Action fade = operation switch
        {
            "canvas in" => () => canvas.FadeIn(null),
            "canvas out" => () => canvas.FadeOut(null),
            "default in" => () => plain.FadeIn(null),
            _ => () => plain.FadeOut(null),
        };
        fade();
        f.StepSeconds(Duration + HostFixture.Frame);
        // The default fader sits on an object of its own, so its operations must leave this group
        // at 0.5.
        Assert.Equal(operation == "canvas in" ? 1f : operation == "canvas out" ? 0f : 0.5f, group.Alpha);
        Assert.Empty(f.LogSink.Entries);
    }
}
