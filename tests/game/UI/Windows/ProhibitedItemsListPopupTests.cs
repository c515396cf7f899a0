/*
 * Checks that the popup fills its row list from the level's prohibited types and that its close
 * button ends it exactly once. Both tests build a level with the types they need, create the popup
 * through the level's window factory and read the tree under Panel/Rows directly. The rows are
 * checked before the test runs a frame, so they must be in place as soon as Create returns.
 */
using Vantrel.Engine;
using Vantrel.Tests.Core;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class ProhibitedItemsListPopupTests
{
    [Fact]
    public void A_row_per_prohibited_type_in_list_order_after_the_fixed_children_with_name_and_icon()
    {
        var knife = WindowsFixture.Type("Knife");
        var sprite = new Sprite("knife", "knife.png", 8, 8);
        knife.With("_icon", sprite);
        using var level = IngameOverlayTests.Level(knife, WindowsFixture.Type("Gun"), WindowsFixture.Type("Lighter"));
        var popup = level.Windows.Create<ProhibitedItemsListPopup>();
        var rows = popup.Transform.Find("Panel")!.Find("Rows")!;
        // Inactive children are taken for the fixed ones, and their count is the offset of the
        // first added row, which holds because the added rows are active and come last.
        var fixedChildren = rows.Children.Count(c => !c.SceneObject.ActiveSelf);

        var added = rows.Children.Skip(fixedChildren).ToList();
        Assert.Equal(new[] { "Knife", "Gun", "Lighter" }, added.Select(r => r.Find("name")!.GetComponent<Text>()!.Value));
        Assert.All(added, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.Same(sprite, added[0].Find("icon")!.GetComponent<Image>()!.Sprite);
        Assert.NotNull(popup.DangerousItem);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void Without_prohibited_types_no_rows_and_the_close_button_hides_the_popup()
    {
        using var level = IngameOverlayTests.Level();
        var popup = level.Windows.Create<ProhibitedItemsListPopup>();
        Assert.All(popup.Transform.Find("Panel")!.Find("Rows")!.Children, r => Assert.False(r.SceneObject.ActiveSelf));

        level.StepSeconds(0.5f);
        var closings = 0;
        popup.Closing += () => closings++;
        var close = popup.GetComponentInChildren<Button>()!;
        close.InvokeClick();
        // The factory forgets the popup at the click, while the object lives on until the fade-out
        // ends.
        Assert.Null(level.Windows.Get<ProhibitedItemsListPopup>());
        level.Step();
        close.InvokeClick(); // a second click during the fade-out closes nothing again
        level.StepSeconds(0.5f);
        Assert.False(popup.Exists());
        Assert.Equal(1, closings);
        Assert.Empty(level.Errors);
    }
}
