/*
 * Drives fingers over small UI scenes and checks which elements receive enter, exit, down, up and
 * click, and what the UI hands over for drawing. Input is only queued on the host's fingers; a
 * step of the host turns it into events, so the tests alternate between the two. Scene supplies a
 * ready button and a click counter, while Recorder writes events to a shared list whose order is
 * then compared.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

public class PointerTests
{
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Static, so that recorders on different elements share one sequence. It outlives a test,
        /// which is why those that use it clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add($"enter {Name}");
        public void OnPointerExit(PointerEventData e) => Log.Add($"exit {Name}");
        /// <summary>
        /// Name is the element that handles the event, Target the one that was hit; they differ
        /// when the event has bubbled up from a child.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {Name} on {e.Target?.Name}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {Name}");
    }

    private sealed class ShowOnEnter : Component, IPointerEnterHandler
    {
        /// <summary>
        /// Has to be set before a finger enters, as the handler uses it without a null check.
        /// </summary>
        public SceneObject? Target;
        public void OnPointerEnter(PointerEventData e) => Target!.SetActive(true);
    }

    /// <summary>A 1280 × 720 screen: a button at (100, 100) 200 × 100 with a label image inside, a plain panel at (600, 100).</summary>
    private sealed class Scene : IDisposable
    {
        public readonly HostFixture F = new();
        public readonly RectTransform Canvas;
        public readonly Button Button;
        public readonly CanvasGroup Group;
        public int Clicks;

        public Scene()
        {
            Canvas = UiBuilder.Canvas();
            // Sits on the canvas, above the button, so switching it off must reach the button
            // through its ancestors.
            Group = Canvas.AddComponent<CanvasGroup>();
            var button = UiBuilder.Box(Canvas, "Button", new Vector2(100, 100), new Vector2(200, 100));
            Button = button.AddComponent<Button>();
            // Subscribed before any listener a test adds, so the count goes up even when a later
            // listener throws.
            Button.Clicked += () => Clicks++;
            UiBuilder.Box(button, "Icon", new Vector2(10, 10), new Vector2(50, 50));
            UiBuilder.Box(Canvas, "Panel", new Vector2(600, 100), new Vector2(200, 100));
            // Gives the elements a frame to be laid out before the first finger arrives.
            F.Step();
        }

        public void Tap(Vector2 down, Vector2 up, bool sameFrame = false)
        {
            F.Host.Fingers.Press(0, down);
            // Without this step the press, the move and the release reach the host in a single
            // frame.
            if (!sameFrame) F.Step();
            F.Host.Fingers.Move(0, up);
            F.Host.Fingers.Release(0);
            F.Step();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The button covers X 100 to 300 and Y 100 to 200, its icon 110 to 160 both ways, and the
    /// panel starts at X 600. So (120, 120) hits the icon, (280, 180) the bare button and (650,
    /// 150) the panel.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 150, 150, true, false, 1)] // down and up on the button
    [InlineData(120, 120, 280, 180, true, false, 1)] // down on its icon, up on the button: the same handler
    [InlineData(150, 150, 150, 150, true, true, 1)] // a tap within one frame
    [InlineData(150, 150, 650, 150, true, false, 0)] // up on another element
    [InlineData(650, 150, 150, 150, true, false, 0)] // down on another element
    [InlineData(150, 150, 150, 150, false, false, 0)] // a canvas group above is not interactable
    public void A_button_clicks_when_the_finger_goes_down_and_up_on_it(float dx, float dy, float ux, float uy,
        bool groupInteractable, bool sameFrame, int clicks)
    {
        using var s = new Scene();
        s.Group.Interactable = groupInteractable;
        s.Tap(new Vector2(dx, dy), new Vector2(ux, uy), sameFrame);
        Assert.Equal(clicks, s.Clicks);
        // Holds in all rows: the pressed state must not survive a release elsewhere.
        Assert.False(s.Button.IsPressed);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_next_click_works()
    {
        using var s = new Scene();
        s.Button.Clicked += () => throw new InvalidOperationException("broken listener");
        s.Tap(new Vector2(150, 150), new Vector2(150, 150));
        s.Tap(new Vector2(150, 150), new Vector2(150, 150));
        Assert.Equal(2, s.Clicks);
        Assert.Equal(2, s.F.LogSink.Entries.Count(e => e.Message.Contains("broken listener")));
    }

    [Fact]
    public void A_hover_handler_that_changes_the_ui_is_seen_by_the_next_finger_in_the_same_frame()
    {
        using var f = new HostFixture();
        Recorder.Log.Clear();
        var canvas = UiBuilder.Canvas();
        var shower = UiBuilder.Box(canvas, "Shower", Vector2.Zero, new Vector2(100, 100)).AddComponent<ShowOnEnter>();
        UiBuilder.Box(canvas, "Target", new Vector2(300, 0), new Vector2(100, 100)).AddComponent<Recorder>();
        var cover = UiBuilder.Box(canvas, "Cover", new Vector2(300, 0), new Vector2(100, 100)); // drawn over the target
        cover.AddComponent<Recorder>();
        cover.SceneObject.SetActive(false);
        shower.Target = cover.SceneObject;
        f.Host.Fingers.Press(0, new Vector2(600, 600));
        // Rests over the target from the start and does not move again.
        f.Host.Fingers.Press(1, new Vector2(350, 50));
        f.Step();
        // Drops the enter and down events of the set-up frame, so only the reaction to the cover
        // remains.
        Recorder.Log.Clear();

        f.Host.Fingers.Move(0, new Vector2(50, 50)); // finger 0 enters the shower, which covers what finger 1 is over
        f.Step();

        // Finger 1 has not moved, so these events appear in this frame only if its hit is looked
        // up after the handlers of finger 0 have run.
        Assert.Equal(new[] { "exit Target", "enter Cover" }, Recorder.Log);
    }

    [Theory]
    [InlineData(0, 0, "Top")] // same sort order: the canvas enabled later is on top
    [InlineData(5, 0, "Bottom")] // a higher sort order wins whatever the enable order
    public void Events_go_to_the_topmost_element_and_bubble_to_the_nearest_handler(int firstSort, int secondSort, string expected)
    {
        using var f = new HostFixture();
        Recorder.Log.Clear();
        var bottomCanvas = UiBuilder.Canvas(firstSort);
        var bottom = UiBuilder.Box(bottomCanvas, "Bottom", Vector2.Zero, new Vector2(300, 300));
        bottom.AddComponent<Recorder>();
        var topCanvas = UiBuilder.Canvas(secondSort);
        var top = UiBuilder.Box(topCanvas, "Top", Vector2.Zero, new Vector2(300, 300));
        top.AddComponent<Recorder>();
        UiBuilder.Box(top, "TopChild", Vector2.Zero, new Vector2(50, 50)); // no handler: bubbles up
        UiBuilder.Box(bottom, "BottomChild", Vector2.Zero, new Vector2(50, 50));
        f.Step();

        // Inside the 50 × 50 children of both canvases, so only the canvas order decides which is
        // hit.
        f.Host.Fingers.Press(0, new Vector2(20, 20));
        f.Step();
        // Outside both 300 × 300 boxes, so the finger leaves while it is still down.
        f.Host.Fingers.Move(0, new Vector2(1000, 600));
        f.Step();
        f.Host.Fingers.Release(0);
        f.Step();

        // The child is hit and its parent handles the event. The exit comes before the up, which
        // still goes to the element that was pressed although the finger has left it.
        Assert.Equal(new[] { $"enter {expected}", $"down {expected} on {expected}Child", $"exit {expected}", $"up {expected}" }, Recorder.Log);
    }

    [Fact]
    public void The_draw_list_is_in_draw_order_with_effective_alpha_and_pixel_sizes()
    {
        using var f = new HostFixture();
        f.Host.ScreenWidth = 1920;
        f.Host.ScreenHeight = 1080; // scale 1.5
        // Created first yet expected last in the list, as its sort order is higher.
        var over = UiBuilder.Canvas(sortOrder: 1);
        var under = UiBuilder.Canvas();
        var window = UiBuilder.Box(under, "Window", new Vector2(10, 10), new Vector2(100, 100));
        window.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.5f);
        // Multiplies with the 0.5 of the window's own colour to 0.25. The label beneath takes only
        // the group's 0.5, not the alpha of its parent's image.
        window.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = UiBuilder.Box(window, "Label", Vector2.Zero, new Vector2(100, 20), image: false).AddComponent<Text>();
        label.Value = "12";
        label.FontSize = 20;
        UiBuilder.Box(window, "Hidden", Vector2.Zero, new Vector2(5, 5)).SceneObject.SetActive(false);
        // Zero width leaves nothing to draw, so it must be missing from the list like the inactive
        // element before it.
        UiBuilder.Box(window, "Empty", Vector2.Zero, new Vector2(0, 5));
        UiBuilder.Box(over, "Cover", Vector2.Zero, new Vector2(1280, 720));
        f.Step();

        var items = new List<UiDrawItem>();
        f.Host.Ui.CollectDrawList(items);

        Assert.Equal(new[] { "Window", "Label", "Cover" }, items.Select(i => i.Source.Name));
        // Pixels are canvas units times 1.5: 10 becomes 15 and 100 becomes 150, just as the font
        // size of 20 becomes 30.
        Assert.Equal(new UiRect(15, 15, 150, 150), items[0].Rect);
        Assert.Equal(0.25f, items[0].Alpha, 4);
        Assert.Equal(new Color(1, 0, 0, 0.25f), items[0].Color);
        Assert.Equal((UiDrawKind.Text, "12", 30f, 0.5f), (items[1].Kind, items[1].Text, items[1].FontSize, items[1].Alpha));
        Assert.Equal(new UiRect(0, 0, 1920, 1080), items[2].Rect);
    }
}
