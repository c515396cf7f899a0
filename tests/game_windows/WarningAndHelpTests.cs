using Vantrel.Engine;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class WarningAndHelpTests
{
    private static Image Sign(ItemApprovedWrongOverlay warning) => warning.Transform.Find("Sign")!.GetComponent<Image>()!;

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

        level.StepSeconds(0.3f); // first faded out (0.25 s) and destroyed
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        level.StepSeconds(0.5f);
        Assert.Null(level.Windows.Get<ItemApprovedWrongOverlay>());
        level.StepSeconds(0.3f);
        Assert.False(second.Exists());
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
        level.StepSeconds(1.5f);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_help_window_shows_the_drag_and_closes_from_its_close_button()
    {
        using var level = new WindowsFixture();
        var help = level.Windows.Create<ItemSelectedHelpOverlay>();
        var hand = (RectTransform)help.Transform.Find("Panel")!.Find("Hand")!;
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
