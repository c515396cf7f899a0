/*
 * Checks the in-game overlay: the row of prohibited-type icons, the accuracy bar and the three
 * stars. Level builds a fixture whose flow holds the prohibited types, and each test creates the
 * overlay from it and then drives it by finger moves, the selector, signals or the state's
 * accuracy. The effects are read from the scene tree by child name and index, so the helpers
 * depend on the overlay's layout. Scales are animated, and the frame counts are chosen to fall
 * within or after an animation at 60 frames a second.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Tests.Core;
using Vantrel.Tests.Game;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class IngameOverlayTests
{
    /// <summary>
    /// These assets are static and so shared by the tests of this class; a test that changes one
    /// has to put it back, as the icon test does with the knife's sprite.
    /// </summary>
    private static readonly ItemTypeAsset Knife = WindowsFixture.Type("Knife");
    private static readonly ItemTypeAsset Gun = WindowsFixture.Type("Gun");
    private static readonly ItemTypeAsset Book = WindowsFixture.Type("Book");

    /// <summary>A level whose flow prohibits the given types, with a selector and the overlay's installers.</summary>
    internal static WindowsFixture Level(params ItemTypeAsset[] prohibited) => new((_, bindings) =>
    {
        var flow = new SceneObject("Flow");
        flow.SetActive(false); // only its data is read here: outside the level, it is neither given the level's services nor run
        flow.Host.Scenes.MakePersistent(flow);
        // The list is written straight into the handler's field, in the order given, which is the
        // order the icons are expected in. With no arguments it is empty, and so is the panel.
        bindings.BindComponent(GameObjects.HandWired<SortItemsGameHandler>(flow).With("_prohibitedItemTypes", prohibited.ToList()));
        bindings.BindComponent(new SceneObject("Selector").AddComponent<Selector>());
        bindings.Install<IngameOverlay.Installer>();
        bindings.Install<ProhibitedItemsListPopup.Installer>();
    });

    /// <summary>
    /// Inactive children are left out, so the indexes used by the tests match the order of the
    /// prohibited types.
    /// </summary>
    private static List<Transform> Icons(IngameOverlay overlay) =>
        overlay.Transform.Find("ProhibitedPanel")!.Find("Icons")!.Children.Where(c => c.SceneObject.ActiveSelf).ToList();

    private static Transform Slot(IngameOverlay overlay, int i) => overlay.Transform.Find("StarsPanel")!.Find("Star" + i)!;

    /// <summary>
    /// Child 1 of a slot is the filled star and child 0 the empty one.
    /// </summary>
    private static bool Filled(IngameOverlay overlay, int i) => Slot(overlay, i).GetChild(1).SceneObject.ActiveSelf;

    private static float Scale(Transform t) => t.LocalScale.X;

    [Fact]
    public void An_icon_per_prohibited_type_in_order_with_the_types_icon()
    {
        using var level = Level(Knife, Gun);
        var sprite = new Sprite("knife", "knife.png", 8, 8);
        Knife.With("_icon", sprite);
        var overlay = level.Windows.Create<IngameOverlay>();
        var icons = Icons(overlay);
        Assert.Equal(2, icons.Count);
        Assert.Same(sprite, icons[0].GetComponent<Image>()!.Sprite);
        // The gun type has no sprite set: its icon is still shown, without an image and without an
        // error.
        Assert.Null(icons[1].GetComponent<Image>()!.Sprite);
        Knife.With("_icon", null);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_held_items_icon_grows_past_four_fifths_of_the_screen_with_hysteresis_across_selections()
    {
        using var level = Level(Knife, Gun);
        var overlay = level.Windows.Create<IngameOverlay>();
        var selector = level.Container.Resolve<Selector>();
        var knife = Icons(overlay)[0];
        var gun = Icons(overlay)[1];
        var item = level.Item(Knife, Book);

        // Selects the item before pressing, so that the selector already holds it when the
        // finger's position is first read in the step.
        void Hold(float x)
        {
            selector.CurrentSelected.Value = item;
            level.Host.Fingers.Press(0, new Vector2(x, 300));
            level.Step();
        }
        void MoveTo(float x, int frames)
        {
            level.Host.Fingers.Move(0, new Vector2(x, 300));
            level.Step(frames);
        }

        Hold(640); // 50 %
        level.Step(10);
        Assert.Equal(1f, Scale(knife));
        // The screen is 1280 wide, so 1088 is 85 % and the limit of 80 % lies at 1024. Growth
        // takes 6 frames: after 3 the icon is on its way, and after 7 it rests at 1.5.
        MoveTo(1088, 3); // 85 %: grows over 0.1 s
        Assert.InRange(Scale(knife), 1.01f, 1.49f);
        level.Step(4);
        Assert.Equal(1.5f, Scale(knife));
        Assert.Equal(1f, Scale(gun)); // the item is no gun
        MoveTo(1024, 7); // exactly 80 % is not above it
        Assert.Equal(1f, Scale(knife));
        MoveTo(1088, 7);
        Assert.Equal(1.5f, Scale(knife));

        level.Host.Fingers.Release(0); // the selector releases: back to 1 over 0.2 s
        // Shrinking on release takes 12 frames: 7 leave the icon between the two sizes, and 6 more
        // bring it to rest.
        level.Step(7);
        Assert.InRange(Scale(knife), 1.01f, 1.49f);
        Assert.Equal(1, level.Host.Tweens.RunningCount); // the knife's: the gun icon, at rest, gets none
        level.Step(6);
        Assert.Equal(1f, Scale(knife));
        Assert.Null(selector.CurrentSelected.Value);

        Hold(1088); // still above 80 %: the highlight value has not changed
        level.Step(10);
        Assert.Equal(1f, Scale(knife));
        // The icon reacts to a change of the highlight, not to its value, and releasing did not
        // reset that value. The finger must therefore go below 80 % and come back before the icon
        // grows again.
        MoveTo(896, 7); // 70 %
        MoveTo(1088, 7);
        Assert.Equal(1.5f, Scale(knife));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void An_item_of_two_prohibited_types_moves_both_icons_and_a_wrong_approval_pulses_them_for_two_seconds()
    {
        using var level = Level(Knife, Gun, Book);
        var overlay = level.Windows.Create<IngameOverlay>();
        var icons = Icons(overlay);
        var selector = level.Container.Resolve<Selector>();
        var item = level.Item(Knife, Gun);

        selector.CurrentSelected.Value = item;
        level.Host.Fingers.Press(0, new Vector2(1200, 300));
        level.Step(8);
        Assert.Equal(new[] { 1.5f, 1.5f, 1f }, icons.Select(Scale));
        level.Host.Fingers.Release(0);
        // 15 frames outlast the 0.2 s return after release, so the pulse starts with no other
        // animation left on the icons.
        level.Step(15);

        level.Bus.Fire(new ItemApprovedWrongSignal(item));
        // No frame has run yet. The pulse starts from 1, reaches 2 after one second and is back at
        // 1 after two, while the book's icon, not a type of this item, stays still.
        Assert.Equal(new[] { 1f, 1f, 1f }, icons.Select(Scale));
        level.StepSeconds(1f);
        Assert.Equal(2f, Scale(icons[0]), 3);
        Assert.Equal(2f, Scale(icons[1]), 3);
        Assert.Equal(1f, Scale(icons[2]));
        level.StepSeconds(1f);
        Assert.Equal(new[] { 1f, 1f, 1f }, icons.Select(Scale));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_bar_fills_its_share_of_the_bars_width(float accuracy)
    {
        using var level = Level();
        // Set before the overlay exists, to check that the bar shows the current value when
        // created and not only later changes.
        level.State.Accuracy.Value = 0.3f;
        var overlay = level.Windows.Create<IngameOverlay>();
        var bar = (RectTransform)overlay.Transform.Find("StarsPanel")!.Find("AccuracyBar")!;
        var filler = (RectTransform)bar.Find("Filler")!;
        Assert.Equal(bar.Size.X * 0.3f, filler.SizeDelta.X, 3);

        level.State.Accuracy.Value = accuracy;
        // The filler's width is the bar's width times the accuracy, updated at once with no step
        // in between.
        Assert.Equal(bar.Size.X * accuracy, filler.SizeDelta.X, 3);
        Assert.Equal(0f, filler.SizeDelta.Y); // its own height is kept
        Assert.Empty(Icons(overlay)); // no prohibited types: an empty panel
    }

    [Fact]
    public void Stars_fill_in_order_each_with_its_pop_and_earlier_ones_stay_filled()
    {
        using var level = Level();
        var overlay = level.Windows.Create<IngameOverlay>();
        Assert.Equal(new[] { false, false, false }, Enumerable.Range(0, 3).Select(i => Filled(overlay, i)));
        Assert.Contains("Stars COunt 0", level.Log.Messages());

        // Each value passes just one more of the thresholds 0.1, 0.5 and 0.8, so each step adds
        // one star.
        var steps = new[] { (0.2f, 1), (0.6f, 2), (0.9f, 3) };
        foreach (var (accuracy, stars) in steps)
        {
            level.State.Accuracy.Value = accuracy;
            // The text is matched as it is logged, odd capital included.
            Assert.Contains($"Stars COunt {stars}", level.Log.Messages());
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), Enumerable.Range(0, 3).Select(i => Filled(overlay, i)));
            Assert.False(Slot(overlay, stars - 1).GetChild(0).SceneObject.ActiveSelf);
            var star = Slot(overlay, stars - 1).GetChild(1);
            // The pop starts at 1, peaks at 2 after 0.3 s and settles at 1.5 after 0.4 s. The
            // filled star stays at that size, which the last check relies on.
            Assert.Equal(1f, Scale(star));
            level.StepSeconds(0.3f);
            Assert.Equal(2f, Scale(star), 3);
            level.StepSeconds(0.1f);
            Assert.Equal(1.5f, Scale(star), 3);
        }
        // Falling to 0 lets the thresholds be passed again, so the rise counts a star beyond the
        // three slots. The filled stars neither empty nor pop again.
        level.State.Accuracy.Value = 0f;
        level.State.Accuracy.Value = 0.95f; // a fourth star is logged and changes nothing
        Assert.Contains("Stars COunt 4", level.Log.Messages());
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1.5f, Scale(Slot(overlay, i).GetChild(1)), 3));
    }

    [Fact]
    public void A_carried_over_accuracy_fills_the_first_star_at_once()
    {
        using var level = Level();
        level.State.Accuracy.Value = 1f;
        var overlay = level.Windows.Create<IngameOverlay>();
        // Full accuracy passes all three thresholds in one jump but counts as one star, and the
        // slot is filled on creation, without a step.
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(i => Filled(overlay, i)));
    }
}
