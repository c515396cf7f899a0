/*
 * Checks how mouse input is buffered and decoded. Events pushed into a MouseEventQueue are read in
 * arrival order through Pending until Clear empties it; consecutive moves fold into the latest,
 * and a full queue takes no more. The other tests cover unpacking coordinates from a window
 * message and the host chosen for the running system.
 */
using System.Numerics;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.Desktop.Platform;

public class MouseEventQueueTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_are_both_kept_in_order_and_moves_fold()
    {
        var queue = new MouseEventQueue();
        queue.Move(new Vector2(1, 1));
        queue.Move(new Vector2(2, 2));
        queue.Press(new Vector2(2, 2));
        queue.Release(new Vector2(2, 2));
        // A move after a release stays a separate entry: folded into the earlier move, it would
        // put the pointer at (3, 3) before the press.
        queue.Move(new Vector2(3, 3));
        Assert.Equal(
            [new(MouseEventKind.Move, new(2, 2)), new(MouseEventKind.Down, new(2, 2)), new(MouseEventKind.Up, new(2, 2)), new MouseEvent(MouseEventKind.Move, new(3, 3))],
            queue.Pending.ToArray());
        queue.Clear();
        Assert.Equal(0, queue.Pending.Length);
    }

    [Fact]
    public void Beyond_its_capacity_events_are_dropped_not_overwritten()
    {
        var queue = new MouseEventQueue();
        for (var i = 0; i < MouseEventQueue.Capacity + 10; i++)
        {
            if (i % 2 == 0) queue.Press(new Vector2(i, 0));
            else queue.Release(new Vector2(i, 0));
        }
        Assert.Equal(MouseEventQueue.Capacity, queue.Pending.Length);
        // Event i has X = i, so a last X of Capacity - 1 shows that the ten surplus events were
        // the ones dropped.
        Assert.Equal(MouseEventQueue.Capacity - 1, queue.Pending[^1].Position.X);
    }

    /// <summary>
    /// X is the low 16 bits and Y the next 16, each signed: 0xFFFF_FFFE gives X = 0xFFFE = -2 and Y
    /// = 0xFFFF = -1.
    /// </summary>
    [Theory]
    [InlineData(0x0020_0010L, 16f, 32f)]
    [InlineData(0xFFFF_FFFEL, -2f, -1f)] // left of and above the client area while the button is held
    [InlineData(0x7FFF_0001L, 1f, 32767f)]
    public void A_window_message_carries_signed_client_coordinates(long lParam, float x, float y) =>
        Assert.Equal(new Vector2(x, y), WindowMessageMouse.Position((nint)lParam));

    [Fact]
    public void This_process_runs_the_platform_path_of_its_system()
    {
        var expected = OperatingSystem.IsLinux() ? "Linux (X11)" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : null;
        if (expected is not null) Assert.Equal(expected, WindowHosts.Current.Name);
    }
}
