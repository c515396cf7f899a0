/*
 * Covers the timing of the warning window and the help window. A warning hides itself 1 s after it
 * is shown, fades out for 0.25 s and is then put away inactive, to be handed out again by a later
 * Create; the tests step the level to moments just before and after those limits. The factory's
 * Get answers for open windows, so it stops giving a window when hiding starts, earlier than the
 * object becomes inactive. The help window is closed by its button and no longer exists after its
 * fade-out.
 */
using Vantrel.Engine;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class WarningAndHelpTests
{
    private static Image Sign(ItemApprovedWrongOverlay warning) => warning.Transform.Find("Sign")!.GetComponent<Image>()!;

    // Past the presence tests, which a put-away warning's parts fail.
    private static Image SignOfPutAway(ItemApprovedWrongOverlay warning) =>
        warning.Transform.Children.Single(c => c.Name == "Sign").SceneObject.Components.OfType<Image>().Single();

    [Fact]
    public void Two_warnings_half_a_second_apart_are_open_together_and_each_hides_after_its_lifetime()
    {
        using var level = new WindowsFixture();
        var first = level.Windows.Create<ItemApprovedWrongOverlay>();
        level.StepSeconds(0.5f);
        var second = level.Windows.Create<ItemApprovedWrongOverlay>();
        Assert.NotSame(first, second);
        Assert.Same(first, level.Windows.Get<ItemApprovedWrongOverlay>());

        level.StepSeconds(0.45f); // 0.95 s after the first
        Assert.Same(first, level.Windows.Get<ItemApprovedWrongOverlay>());
        level.StepSeconds(0.1f); // the first has started to hide
        Assert.Same(second, level.Windows.Get<ItemApprovedWrongOverlay>());
        Assert.True(first.Exists(), "the first is fading out");

        level.StepSeconds(0.3f); // first faded out (0.25 s) and put away
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        // Brings the second to 1.35 s of age, past both its lifetime and its fade-out.
        level.StepSeconds(0.5f);
        Assert.Null(level.Windows.Get<ItemApprovedWrongOverlay>());
        level.StepSeconds(0.3f);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void A_warning_shown_again_after_it_closed_looks_and_runs_as_a_fresh_copy()
    {
        using var level = new WindowsFixture();
        var signals = new List<string>();
        level.Bus.Subscribe<ItemApprovedWrongOverlay.OpeningSignal>(_ => signals.Add("opening"));
        level.Bus.Subscribe<ItemApprovedWrongOverlay.ClosedSignal>(_ => signals.Add("closed"));
        var warning = level.Windows.Create<ItemApprovedWrongOverlay>();
        var group = warning.GetComponent<CanvasGroup>()!;
        // The blink repeats every 0.4 s, so 0.9 s is 0.1 s into its third round and the sign is
        // between 1 and 0.3.
        level.StepSeconds(0.9f); // mid-blink
        Assert.NotEqual(1f, Sign(warning).Alpha, 3);
        level.StepSeconds(0.5f); // hidden at 1 s, faded out 0.25 s later
        Assert.False(warning.SceneObject.ActiveSelf);
        Assert.False(warning.Exists());
        Assert.Equal(1f, SignOfPutAway(warning).Alpha); // its blink ended and undone
        // Taken while the warning is put away, as the baseline for the tweens its next show
        // starts.
        var tweens = level.Host.Tweens.RunningCount;
        // A root added after the warning, so that it isn't last any more and being last again
        // below shows that it was moved.
        _ = new SceneObject("Later root", level.Scene);

        Assert.Same(warning, level.Windows.Create<ItemApprovedWrongOverlay>());
        Assert.Same(warning, level.Windows.Get<ItemApprovedWrongOverlay>());
        Assert.True(warning.SceneObject.ActiveSelf);
        Assert.Same(warning.SceneObject, level.Scene.Roots[^1]); // where a fresh copy lands
        Assert.Equal(tweens + 2, level.Host.Tweens.RunningCount); // its fade in and its blink, nothing left over
        Assert.Equal(0f, group.Alpha);
        // Blink and fade start over on the second show: at 0.2 s the sign is at its lowest, at 0.4
        // s it is back to 1 and the fade-in is over.
        level.StepSeconds(0.2f);
        Assert.Equal(0.3f, Sign(warning).Alpha, 3);
        level.StepSeconds(0.2f);
        Assert.Equal(1f, Sign(warning).Alpha, 3);
        Assert.Equal(1f, group.Alpha);
        // Now 1.05 s into the second show, so the lifetime has been counted from that show.
        level.StepSeconds(0.65f);
        Assert.Null(level.Windows.Get<ItemApprovedWrongOverlay>());
        level.StepSeconds(0.3f);
        Assert.False(warning.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "opening", "closed", "opening", "closed" }, signals);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void A_warning_closed_early_and_shown_again_keeps_its_full_lifetime()
    {
        using var level = new WindowsFixture();
        var warning = level.Windows.Create<ItemApprovedWrongOverlay>();
        level.StepSeconds(0.2f);
        warning.Hide(); // as a close control would
        // The fade-out takes 0.25 s, so by now the warning is put away and ready for reuse.
        level.StepSeconds(0.3f);
        Assert.Same(warning, level.Windows.Create<ItemApprovedWrongOverlay>()); // 0.5 s after the first show
        // This is 1.2 s after the first show but 0.7 s into the second: a timer left from the
        // first would have closed it at 1 s.
        level.StepSeconds(0.7f); // past the first show's lifetime
        Assert.Same(warning, level.Windows.Get<ItemApprovedWrongOverlay>());
        level.StepSeconds(0.35f);
        Assert.Null(level.Windows.Get<ItemApprovedWrongOverlay>());
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_warning_sign_blinks_down_to_a_third_and_back_every_four_tenths()
    {
        using var level = new WindowsFixture();
        var sign = Sign(level.Windows.Create<ItemApprovedWrongOverlay>());
        Assert.Equal(1f, sign.Alpha);
        level.StepSeconds(0.2f);
        Assert.Equal(0.3f, sign.Alpha, 3);
        level.StepSeconds(0.2f);
        Assert.Equal(1f, sign.Alpha, 3);
    }

    [Fact]
    public void A_warning_whose_level_is_gone_before_its_lifetime_is_left_alone()
    {
        using var level = new WindowsFixture();
        var warning = level.Windows.Create<ItemApprovedWrongOverlay>();
        level.Step();
        warning.SceneObject.Destroy();
        // Runs past the 1 s at which the warning would have hidden itself; that pending hide must
        // leave the destroyed window alone and log nothing.
        level.StepSeconds(1.5f);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_help_window_shows_the_drag_and_closes_from_its_close_button()
    {
        using var level = new WindowsFixture();
        var help = level.Windows.Create<ItemSelectedHelpOverlay>();
        var hand = (RectTransform)help.Transform.Find("Panel")!.Find("Hand")!;
        // Read before the first frame, while the hand is still at rest. The drag swings 150 to
        // either side of it, to the minus side after one frame and the plus side 1.2 s later;
        // precision 0 compares whole units.
        var middle = hand.AnchoredPosition.X;
        level.Step();
        Assert.Equal(middle - 150f, hand.AnchoredPosition.X, 0); // the hand shows the drag from side to side
        level.StepSeconds(1.2f);
        Assert.Equal(middle + 150f, hand.AnchoredPosition.X, 0);

        var button = help.GetComponentInChildren<Button>()!;
        button.InvokeClick();
        Assert.Null(level.Windows.Get<ItemSelectedHelpOverlay>());
        level.StepSeconds(0.6f);
        Assert.False(help.Exists());
        Assert.Empty(level.Errors);
    }
}
