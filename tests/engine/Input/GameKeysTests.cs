/*
 * Checks that key presses queue until the next frame's input phase, then read as down for that one
 * frame.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Input;

public class GameKeysTests
{
    [Fact]
    public void Presses_apply_in_order_for_one_frame_and_a_handled_back_press_says_so()
    {
        using var f = new HostFixture();
        var keys = f.Host.Keys;
        keys.Press(GameKey.Mute);
        keys.Press(GameKey.Back);
        Assert.False(keys.IsDown(GameKey.Mute)); // queued until the input phase
        f.Step();
        Assert.Equal(new[] { GameKey.Mute, GameKey.Back }, keys.Pressed);
        Assert.True(keys.IsDown(GameKey.Back) && f.Host.Fingers.BackKeyDown);
        Assert.False(keys.IsDown(GameKey.Pause));
        Assert.False(keys.BackHandled);
        keys.MarkBackHandled();
        Assert.True(keys.BackHandled);

        // With no new presses, the next frame empties the list and clears the handled mark too.
        f.Step();
        Assert.Empty(keys.Pressed);
        Assert.False(keys.IsDown(GameKey.Back) || keys.BackHandled);
        // The cast compiles for any integer, so Press itself has to reject the value.
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.Press((GameKey)9));
    }
}
