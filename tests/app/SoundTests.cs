/*
 * Gives the engine's audio a recording device, lets the autoplay bot play, and checks which clip
 * paths were played on it. One test covers the opening seconds; the theory plays a whole run per
 * row and first requires the row's log text, so an event that never happened is told apart from an
 * event without its sound.
 */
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
        // Set before the first frame is driven below, so the sounds of those frames are recorded.
        run.Host.Audio.SetDevice(device);
        run.PlayUntil(() => run.Host.Time.Time > 8f, 20f); // the bot closes the popup and sorts the first items
        var played = device.Plays.Select(p => p.Clip.Path).Distinct().ToList();
        Assert.Contains("Sounds/ambient_hall_loop.wav", played);
        Assert.Contains("Sounds/button_click.wav", played);
        Assert.Contains("Sounds/coin.wav", played);
    }

    /// <summary>What the log says happened, and the clip a player hears for it.</summary>
    public static readonly TheoryData<float, int, string, string> Events = new()
    {
        { 1f, 1, "Approved Right", "Sounds/approve_ding.wav" },
        { 1f, 1, "Prohibited Right Gun", "Sounds/arrest_whistle.wav" },
        { 1f, 1, "Missed", "Sounds/missed.wav" },
        { 1f, 1, "Completed 1 level", "Sounds/level_complete.wav" },
        { 1f, 1, "Completed 1 level", "Sounds/star_pop.wav" },
        { 0f, 1, "Approved Wrong", "Sounds/prohibit_buzz.wav" },
        { 0f, 1, "Prohibited Wrong", "Sounds/prohibit_buzz.wav" },
        { 0f, 1, "DangerousItemFeedback WRONG", "Sounds/explosion.wav" },
    };

    /// <summary>
    /// Accuracy 1 brings out the right decisions and the level's end, accuracy 0 the wrong ones;
    /// the two rows with the same log text check two clips of one event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_decision_the_arrest_the_explosion_and_the_level_s_end_have_a_sound(float accuracy, int seed, string logged, string clip)
    {
        using var run = new AutoplayRun(accuracy: accuracy, seed: seed);
        var device = new RecordingAudioDevice();
        run.Host.Audio.SetDevice(device);
        Assert.True(run.PlayUntilFinished(), run.OutputTail());
        Assert.Contains(logged, run.Output.ToString());
        Assert.Contains(clip, device.Plays.Select(p => p.Clip.Path));
    }
}
