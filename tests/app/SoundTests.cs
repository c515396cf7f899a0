using Vantrel.Tests.Core.Audio;
using Xunit;

namespace Vantrel.Tests.App;

public class SoundTests
{
    [Fact]
    public void The_hall_hums_buttons_click_and_coins_ring_through_the_audio_device()
    {
        using var run = new AutoplayRun();
        var device = new RecordingAudioDevice();
        run.Host.Audio.SetDevice(device);
        run.PlayUntil(() => run.Host.Time.Time > 8f, 20f); // the bot closes the popup and sorts the first items
        var played = device.Plays.Select(p => p.Clip.Path).Distinct().ToList();
        Assert.Contains("Sounds/ambient_hall_loop.wav", played);
        Assert.Contains("Sounds/button_click.wav", played);
        Assert.Contains("Sounds/coin.wav", played);
    }
}
