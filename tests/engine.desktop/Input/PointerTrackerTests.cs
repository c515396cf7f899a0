/*
 * Checks how PointerTracker turns per-frame reports of held pointers into finger events. Poll
 * plays one frame of input: begin, report each pointer that is down, end. The tracker learns of a
 * release only by a pointer's absence from a poll, so leaving an id out is how the tests lift it.
 * Each poll is followed by a host step before results are read.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Desktop.Input;

public class PointerTrackerTests
{
    private static void Poll(PointerTracker tracker, Fingers fingers, params (int Id, float X, float Y)[] down)
    {
        tracker.BeginFrame();
        // The order matters: a pointer counts as still held only if it is reported between
        // BeginFrame and EndFrame.
        foreach (var (id, x, y) in down) tracker.Report(id, new Vector2(x, y), fingers);
        tracker.EndFrame(fingers);
    }

    [Fact]
    public void Pointers_that_appear_move_and_vanish_become_finger_downs_moves_and_ups()
    {
        using var f = new HostFixture();
        var fingers = f.Host.Fingers;
        var log = new List<string>();
        fingers.FingerDown += finger => log.Add($"down {finger.Id} {finger.ScreenPosition}");
        fingers.FingerUp += finger => log.Add($"up {finger.Id} {finger.ScreenPosition}");
        var tracker = new PointerTracker();

        Poll(tracker, fingers, (0, 10, 10));
        f.Step();
        // Pointer 0 is already down, so its new place is a move and adds no entry to the log,
        // while 3 is new and goes down.
        Poll(tracker, fingers, (0, 30, 40), (3, 100, 100));
        f.Step();
        Assert.Equal(new Vector2(30, 40), fingers.Find(0)!.ScreenPosition);
        Poll(tracker, fingers, (3, 100, 100));
        f.Step();
        Poll(tracker, fingers);
        f.Step();

        // The up of finger 0 carries (30, 40), the last place reported, since the poll that lifts
        // it has no position for it.
        Assert.Equal(new[] { "down 0 <10, 10>", "down 3 <100, 100>", "up 0 <30, 40>", "up 3 <100, 100>" }, log);
        Assert.Empty(fingers.Active);
        Assert.Equal(0, tracker.Count);
    }

    [Fact]
    public void Release_all_lifts_every_finger_and_a_held_pointer_goes_down_again_after()
    {
        using var f = new HostFixture();
        var tracker = new PointerTracker();
        Poll(tracker, f.Host.Fingers, (0, 5, 5), (1, 6, 6));
        f.Step();
        tracker.ReleaseAll(f.Host.Fingers);
        f.Step();
        Assert.Empty(f.Host.Fingers.Active);
        Poll(tracker, f.Host.Fingers, (0, 5, 5));
        f.Step();
        // Only pointer 0 was reported again; 1 stays up after the release.
        Assert.Single(f.Host.Fingers.Active);
    }
}
