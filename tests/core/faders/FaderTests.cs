/*
 * Checks the canvas group fader's alpha over time and its completion callback, and that the canvas
 * and default faders accept a null callback. Faded builds a window with a group at a chosen alpha
 * and a fader lasting Duration. The tests start a fade, step the host for part or all of that time
 * and read the alpha.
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

    /// <summary>A fade in starts from zero wherever the alpha was; a fade out falls from where it is.</summary>
    public static TheoryData<bool, float, float, float> FadesFromPartWay => new()
    {
        // fade in, alpha before, alpha at once, part of the duration checked in between
        { true, 0.7f, 0f, 0.5f },
        { false, 0.4f, 0.4f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(FadesFromPartWay))]
    public void A_fade_from_part_way_runs_over_the_full_duration(bool fadeIn, float before, float atOnce, float partWay)
    {
        using var f = new HostFixture();
        var (group, fader) = Faded(before);
        var done = 0;
        if (fadeIn) fader.FadeIn(() => done++);
        else fader.FadeOut(() => done++);
        // No frame has run yet, so the fade in must set the alpha to 0 within the call itself.
        Assert.Equal(atOnce, group.Alpha);
        f.StepSeconds(Duration * partWay);
        // The fade out is checked at 80 percent of its time, where the alpha must lie between 0.01
        // and 0.39. A fade falling at a fixed rate of 1 per duration would have used up its 0.4
        // after 40 percent and fail here.
        Assert.InRange(group.Alpha, 0.01f, fadeIn ? 0.99f : before - 0.01f);
        Assert.Equal(0, done);
        f.StepSeconds(Duration * (1f - partWay) + HostFixture.Frame);
        Assert.Equal((fadeIn ? 1f : 0f, 1), (group.Alpha, done));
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
        // The default fader sits on another object, so in its two cases the group keeps the 0.5 it
        // began with.
        Assert.Equal(operation == "canvas in" ? 1f : operation == "canvas out" ? 0f : 0.5f, group.Alpha);
        Assert.Empty(f.LogSink.Entries);
    }
}
