/*
 * Feeds finger and back-key input into a headless host and checks what Fingers reports after each
 * frame. Press, Move, Release and PressBack only queue input; a Step applies it, raises the events
 * and updates the Active list, positions and UI flags. Every test therefore alternates queued
 * input with steps, and the last one also builds a canvas for the fingers to hit.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Engine.UI;
using Xunit;

namespace Vantrel.Tests.Engine.Input;

public class FingersTests
{
    [Fact]
    public void Downs_and_ups_arrive_in_input_order_and_active_keeps_down_order()
    {
        using var f = new HostFixture();
        var fingers = f.Host.Fingers;
        var log = new List<string>();
        // Subscribed before the logging handler, so the log fills only if an exception in one
        // handler doesn't stop the next.
        fingers.FingerDown += _ => throw new InvalidOperationException("faulty handler");
        fingers.FingerDown += x => log.Add($"down {x.Id} {x.ScreenPosition.X} active {fingers.Active.Count}");
        // The count is read inside the handlers: a finger going down is already in Active, and one
        // going up has already left it.
        fingers.FingerUp += x => log.Add($"up {x.Id} {x.ScreenPosition.X} active {fingers.Active.Count}");

        // The higher id goes down first, so a list sorted by id would not pass for one in down
        // order.
        fingers.Press(7, new Vector2(10, 10));
        fingers.Press(3, new Vector2(20, 20));
        Assert.Empty(log); // queued until the input phase
        f.Step();
        fingers.Move(7, new Vector2(15, 10));
        fingers.Release(7);
        fingers.Press(9, new Vector2(30, 30));
        fingers.Release(9); // a tap within one frame still goes down and up
        fingers.Release(42); // unknown: ignored
        f.Step();

        // In the second frame, finger 7 moves to 15 and leaves, so one finger remains; 9 makes it
        // two, and its release brings it back to one.
        Assert.Equal(new[] { "down 7 10 active 1", "down 3 20 active 2", "up 7 15 active 1", "down 9 30 active 2", "up 9 30 active 1" }, log);
        Assert.Equal(new[] { 3 }, fingers.Active.Select(x => x.Id));
        Assert.Equal(3, f.LogSink.Entries.Count(e => e.Message.Contains("faulty handler"))); // once per down, and the rest ran
    }

    [Fact]
    public void Positions_and_back_key_follow_the_frames()
    {
        using var f = new HostFixture();
        var fingers = f.Host.Fingers;
        fingers.Press(0, new Vector2(100, 100));
        fingers.PressBack();
        f.Step();
        Assert.True(fingers.BackKeyDown);
        var finger = fingers.Active[0];

        fingers.Move(0, new Vector2(130, 90));
        f.Step();
        // The flag lasts for the one frame that took the key press and clears by itself.
        Assert.False(fingers.BackKeyDown);
        Assert.Equal(new Vector2(100, 100), finger.StartScreenPosition);
        // From (100, 100) to (130, 90) gives (30, -10). The start position stays put, and a frame
        // without a move brings the delta back to zero.
        Assert.Equal(new Vector2(30, -10), finger.ScreenDelta);
        f.Step();
        Assert.Equal(Vector2.Zero, finger.ScreenDelta);
        // Three frames have run, but age counts from the one in which the finger went down, which
        // leaves two.
        Assert.Equal(2 * HostFixture.Frame, finger.Age, 4);
    }

    /// <summary>
    /// Each case changes one thing about the same panel; the flag says whether a finger on it
    /// should then count as over UI.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("group lets fingers through", false)]
    [InlineData("group on the canvas lets fingers through", false)]
    [InlineData("raycast target off", false)]
    [InlineData("image disabled", false)]
    [InlineData("object inactive", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("label with raycast target", true)]
    public void Over_ui_flags_come_from_the_hit_test(string setup, bool overPanel)
    {
        using var f = new HostFixture();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Box(canvas, "Panel", new Vector2(0, 0), new Vector2(200, 200));
        var image = panel.GetComponent<Image>()!;
        switch (setup)
        {
            case "group lets fingers through": panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Set on the parent this time, so the panel has to heed groups above it as well as its
            // own.
            case "group on the canvas lets fingers through": canvas.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "raycast target off": image.RaycastTarget = false; break;
            case "image disabled": image.Enabled = false; break;
            case "object inactive": panel.SceneObject.SetActive(false); break;
            case "canvas disabled": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "label with raycast target":
                // With the image gone, only the text can be hit, so a true result must come from
                // the label.
                image.Destroy();
                panel.AddComponent<Text>().RaycastTarget = true;
                break;
        }
        var fingers = f.Host.Fingers;
        fingers.Press(1, new Vector2(50, 50));
        fingers.Press(2, new Vector2(600, 400));
        f.Step();
        // Active keeps down order, so index 0 is finger 1 on the panel and index 1 is finger 2
        // away from it.
        var (onPanel, offPanel) = (fingers.Active[0], fingers.Active[1]);
        Assert.Equal((overPanel, overPanel), (onPanel.StartedOverUi, onPanel.IsOverUi));
        Assert.Equal((false, false), (offPanel.StartedOverUi, offPanel.IsOverUi));

        fingers.Move(1, new Vector2(600, 400));
        fingers.Move(2, new Vector2(50, 50));
        f.Step();
        // The fingers have swapped places: StartedOverUi keeps its value from the down, while
        // IsOverUi follows the current position. For "plain", the pairs are (true, false) and
        // (false, true).
        Assert.Equal((overPanel, false), (onPanel.StartedOverUi, onPanel.IsOverUi));
        Assert.Equal((false, overPanel), (offPanel.StartedOverUi, offPanel.IsOverUi));
    }
}
