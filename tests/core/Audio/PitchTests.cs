using Core.Audio;
using Xunit;

namespace Vantrel.Tests.Core.Audio;

public class PitchTests
{
    [Fact]
    public void A_variation_stays_within_its_spread_never_repeats_a_pitch_in_a_row_and_is_the_same_sequence_every_time()
    {
        var a = new PitchVariation(0.05f);
        var b = new PitchVariation(0.05f);
        var pitches = Enumerable.Range(0, 200).Select(_ => a.Next()).ToList();
        Assert.Equal(pitches, Enumerable.Range(0, 200).Select(_ => b.Next()));
        Assert.All(pitches, p => Assert.InRange(p, 0.95f, 1.05f));
        Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) > 0.01f, $"{p.First} then {p.Second}"));
        // Spread over the range, both sides of the pitch.
        Assert.True(pitches.Min() < 0.96f && pitches.Max() > 1.04f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PitchVariation(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PitchVariation(float.NaN));
    }

    /// <summary>Times of plays and the pitch each gets, with semitone steps, a ceiling of 3 steps and a reset after 0.5 s.</summary>
    public static readonly TheoryData<float[], float[]> Runs = new()
    {
        { [0f, 0.2f, 0.4f], [0, 1, 2] },
        { [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], [0, 1, 2, 3, 3, 3] }, // held at the ceiling
        { [0f, 0.2f, 0.75f, 0.95f], [0, 1, 0, 1] }, // a pause starts again at the bottom
        { [0f, 0.5f, 1.0f], [0, 1, 2] }, // a pause of exactly the reset time still belongs to the run
        { [3f], [0] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_rises_a_step_per_play_up_to_its_ceiling_and_starts_again_after_a_pause(float[] times, float[] steps)
    {
        var run = new PitchRun(1f, 3, 0.5f);
        var pitches = times.Select(run.Next).ToArray();
        Assert.Equal(steps.Select(s => MathF.Pow(2f, s / 12f)), pitches);
    }
}
