/*
 * Checks how audio events choose and play clips, and how the behaviours that trigger them cope
 * with failure. Simple and composite events work on the AudioSource they are given, and playing
 * them without one throws NotImplementedException. A combined event instead calls the
 * parameterless Play of its entries. Tests that inspect output install a RecordingAudioDevice in
 * the HostFixture before anything plays, and loop players advance through Step.
 */
using Core.Audio;
using Core.Audio.Behaviours;
using Data.Audio;
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;
using Vantrel.Tests.Engine;
using Xunit;
using static Data.Audio.CompositeAudioEvent;

namespace Vantrel.Tests.Core.Audio;

public class AudioEventTests
{
    /// <summary>An event that plays nowhere and counts its plays without a source.</summary>
    private sealed class ProbeEvent : AudioEvent
    {
        public int PlaysWithoutSource;
        public AudioSource? Returned;
        public override void Play(AudioSource source) { }

        public override AudioSource? Play()
        {
            PlaysWithoutSource++;
            return Returned;
        }
    }

    /// <summary>
    /// At 1000 samples a second, 0.25 s becomes 250 samples and 0 s an empty clip.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static SimpleAudioEvent Simple(params AudioClip[] clips) => new() { clips = clips };

    /// <summary>
    /// The draw is measured against the running sum of the weights, and an entry owns its upper
    /// boundary. With weights 1 and 3, draws up to 1 give index 0, those above 1 and up to 4 give
    /// index 1, and 4.5 lies past the total, giving -1. A leading zero weight is still chosen by a
    /// draw of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f }, 0f, 0)]
    [InlineData(new[] { 0f, 1f }, 0f, 0)]
    [InlineData(new[] { 0f, 1f }, 1e-6f, 1)]
    [InlineData(new[] { 0f, 1f }, 1f, 1)]
    [InlineData(new[] { 1f, 3f }, 0.5f, 0)]
    [InlineData(new[] { 1f, 3f }, 1f, 0)]
    [InlineData(new[] { 1f, 3f }, 1.001f, 1)]
    [InlineData(new[] { 1f, 3f }, 4f, 1)]
    [InlineData(new[] { 1f, 3f, 0f }, 4f, 1)]
    [InlineData(new[] { 1f, 3f }, 4.5f, -1)]
    [InlineData(new float[0], 0f, -1)]
    public void Weighted_choice_gives_a_boundary_draw_to_the_earlier_entry(float[] weights, float draw, int expected)
    {
        var entries = weights.Select(w => new CompositeEntry(Simple(), w)).ToArray();
        Assert.Equal(expected, Choose(entries, draw));
    }

    [Fact]
    public void Composite_with_all_zero_weights_always_plays_its_first_entry_on_the_given_source()
    {
        using var f = new HostFixture(seed: 7);
        var a = Clip("a", 1);
        var composite = new CompositeAudioEvent
        {
            Entries = [new CompositeEntry(Simple(a), 0f), new CompositeEntry(Simple(Clip("b", 1)), 0f)],
        };
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        for (var i = 0; i < 20; i++)
        {
            // Clearing the clip makes each pass prove that this very call assigned it, not an
            // earlier one.
            source.Clip = null;
            composite.Play(source);
            Assert.Same(a, source.Clip);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0.9f)]
    [InlineData(0f, 2f)]
    public void Simple_event_draws_volume_and_clip_within_their_ranges(float min, float max)
    {
        using var f = new HostFixture(seed: 3);
        var device = new RecordingAudioDevice();
        f.Host.Audio.SetDevice(device);
        AudioClip[] clips = [Clip("a", 1), Clip("b", 1)];
        var simple = Simple(clips);
        simple.volume = new RangedFloat(min, max);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        for (var i = 0; i < 50; i++) simple.Play(source);
        Assert.Equal(50, device.Plays.Count);
        Assert.All(device.Plays, p =>
        {
            Assert.InRange(p.Volume, min, max);
            Assert.Equal(1f, p.Pitch);
            Assert.Contains(p.Clip, clips);
        });
        // Both clips must turn up within the 50 plays; the fixed seed keeps that from depending on
        // chance.
        Assert.Equal(clips.Length, device.Plays.Select(p => p.Clip).Distinct().Count());
    }

    [Fact]
    public void Simple_event_without_clips_leaves_the_source_alone()
    {
        using var f = new HostFixture();
        var device = new RecordingAudioDevice();
        f.Host.Audio.SetDevice(device);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Volume = 0.3f;
        Simple().Play(source);
        Assert.Null(source.Clip);
        Assert.Equal(0.3f, source.Volume);
        Assert.Empty(device.Plays);
    }

    [Fact]
    public void Playing_without_a_source_fails_for_simple_and_composite_events()
    {
        using var f = new HostFixture();
        AudioEvent[] events = [Simple(Clip("a", 1)), new CompositeAudioEvent()];
        foreach (var e in events)
            Assert.Equal("AudioEvent.Play() not implemented!", Assert.Throws<NotImplementedException>(e.PlayExternal).Message);
    }

    [Fact]
    public void Combined_event_plays_entries_in_order_returns_the_last_source_and_stops_at_the_first_failure()
    {
        using var f = new HostFixture();
        var first = new ProbeEvent();
        var last = new ProbeEvent { Returned = new SceneObject("speaker").AddComponent<AudioSource>() };
        // The first entry returns null, so the source can only have come from the last one.
        Assert.Same(last.Returned, new CombinedAudioEvent { Entries = [first, last] }.Play());
        Assert.Null(new CombinedAudioEvent().Play());

        var after = new ProbeEvent();
        var failing = new CombinedAudioEvent { Entries = [first, Simple(Clip("a", 1)), after] };
        Assert.Throws<NotImplementedException>(() => failing.Play());
        // One play comes from the successful event above, the other from the failing event before
        // its second entry threw.
        Assert.Equal(2, first.PlaysWithoutSource);
        Assert.Equal(0, after.PlaysWithoutSource);
        // Handing over a source does not help a combined event, although its simple entry could
        // play on one.
        Assert.Throws<NotImplementedException>(() => failing.Play(last.Returned));
    }

    /// <summary>
    /// Clips of 0.25 s start four times within 59 frames: once at the beginning and again as each
    /// of the first three runs out. A clip of length zero gives a single play in 60 frames, so it
    /// must not turn into a play per frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 60, 1)]
    [InlineData(0.25f, 59, 4)]
    public void Loop_player_plays_again_after_each_clip_and_stops_on_a_clip_of_length_zero(float clipSeconds, int frames, int plays)
    {
        using var f = new HostFixture();
        var device = new RecordingAudioDevice();
        f.Host.Audio.SetDevice(device);
        var obj = new SceneObject("loop");
        var source = obj.AddComponent<AudioSource>();
        // The fields are set after the component is added, so the loop can only start properly if
        // it first reads them during Step.
        obj.AddComponent<DoPlayAudioEventLoop>()
            .With("_onStart", true)
            .With("_audioEvent", Simple(Clip("c", clipSeconds)))
            .With("_audioSource", source);
        // The device reports no voice as playing, so the loop's pace has to come from the clip's
        // length.
        f.Step(frames);
        Assert.Equal(plays, device.Plays.Count);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    /// <summary>
    /// The source's clip stays null here, so the loop has no length to wait for and must end
    /// quietly.
    /// </summary>
    [Fact]
    public void Loop_player_on_an_event_that_plays_nothing_stops_without_an_error()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("loop");
        var source = obj.AddComponent<AudioSource>();
        obj.AddComponent<DoPlayAudioEventLoop>()
            .With("_onStart", true)
            .With("_audioEvent", Simple())
            .With("_audioSource", source);
        f.Step(10);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void Loop_player_and_pointer_sounds_without_a_source_log_the_failure_and_the_game_goes_on()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("loop");
        obj.AddComponent<DoPlayAudioEventLoop>().With("_onStart", true).With("_audioEvent", Simple(Clip("a", 1)));
        f.Step(3);
        // A single entry after three frames shows that the loop does not try again once it has
        // failed.
        Assert.Equal(1, f.LogSink.Count("NotImplementedException: AudioEvent.Play() not implemented!"));

        var pointer = obj.AddComponent<PointerTriggerAudioEvents>().With("_onPointerClick", Simple(Clip("a", 1)));
        pointer.OnPointerEnter(new PointerEventData());
        // Called directly rather than by the host, the handler lets the exception through to its
        // caller.
        Assert.Throws<NotImplementedException>(() => pointer.OnPointerClick(new PointerEventData()));
    }
}
