/*
 * Builds each clip as a mono float buffer, one sample at a time, by mixing tones and filtered
 * noise under envelopes measured in seconds. The recipes hold the synthesis methods as delegates,
 * so no sound is computed until a recipe is rendered. Noise, filters and phase sums carry state
 * from sample to sample, so the loops must run in time order; they are created with fixed seeds
 * inside each call, which makes every render repeatable. Levels within a loop are only relative,
 * because Normalize sets the final peak, and FadeOut follows to bring the last sample to zero.
 */
using static Vantrel.Tools.ContentGeneration.Sounds.Synth;

namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>The one-shot sound clips of the game, synthesised from oscillators and filtered noise.</summary>
public static class SoundEffects
{
    public static SoundRecipe ButtonClick { get; } = new("Sounds/button_click.wav", Click);
    public static SoundRecipe Coin { get; } = new("Sounds/coin.wav", CoinChime);
    public static SoundRecipe Explosion { get; } = new("Sounds/explosion.wav", Blast);
    public static SoundRecipe ApproveDing { get; } = new("Sounds/approve_ding.wav", Ding);
    public static SoundRecipe ProhibitBuzz { get; } = new("Sounds/prohibit_buzz.wav", Buzz);
    public static SoundRecipe SuitcaseOpen { get; } = new("Sounds/suitcase_open.wav", Open);
    public static SoundRecipe SuitcaseClose { get; } = new("Sounds/suitcase_close.wav", Close);
    public static SoundRecipe LevelComplete { get; } = new("Sounds/level_complete.wav", Fanfare);
    public static SoundRecipe StarPop { get; } = new("Sounds/star_pop.wav", Pop);
    public static SoundRecipe ArrestWhistle { get; } = new("Sounds/arrest_whistle.wav", Whistle);
    public static SoundRecipe Missed { get; } = new("Sounds/missed.wav", Whoosh);
    public static SoundRecipe Pick { get; } = new("Sounds/pick.wav", SoftPick);
    public static SoundRecipe Thud { get; } = new("Sounds/thud.wav", FloorThud);

    /// <summary>
    /// Static initialisers run in textual order, so this list must stay below the recipes; placed
    /// above them it would capture nulls. A new recipe has to be added here by hand to be included.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
        [ButtonClick, Coin, Explosion, ApproveDing, ProhibitBuzz, SuitcaseOpen, SuitcaseClose, LevelComplete, StarPop, ArrestWhistle, Missed, Pick, Thud];

    /// <summary>A rising major arpeggio that ends on a held chord.</summary>
    private static float[] Fanfare()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        var samples = Buffer(1.4);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            var v = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var start = n * 0.12;
                // Notes start at 0, 0.12, 0.24 and 0.36 s and overlap to form the chord. The
                // earlier ones decay more slowly, so the first is still at about 0.55 when the
                // last one strikes.
                var tau = n == notes.Length - 1 ? 0.45 : 0.6;
                v += Bright(notes[n], t, Hit(t, start, 0.004, tau));
            }
            samples[i] = v;
        }
        // The notes are still at about a tenth of their level at 1.4 s, so the fade takes 50 ms
        // instead of the default 5.
        return FadeOut(Normalize(samples, 0.7f), 0.05);
    }

    /// <summary>A short upward blip.</summary>
    private static float[] Pop()
    {
        var samples = Buffer(0.18);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // The pitch moves from 700 to 1600 Hz, so phase is summed step by step. Multiplying
            // the changing frequency by t instead would sweep twice as far, to 2500 Hz.
            phase += 2 * Math.PI * (700 + 900 * t / 0.18) / SampleRate;
            samples[i] = (float)Math.Sin(phase) * Hit(t, 0, 0.002, 0.05);
        }
        return FadeOut(Normalize(samples, 0.6f));
    }

    /// <summary>Two trilled whistle blasts.</summary>
    private static float[] Whistle()
    {
        var samples = Buffer(0.75);
        var noise = new WhiteNoise(53);
        var breath = new OnePoleLowPass(4000f);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // The two windows don't overlap, so their sum stays within 0 to 1, with silence from
            // 0.22 to 0.32 s.
            var gate = Gate(t, 0.0, 0.22) + Gate(t, 0.32, 0.7);
            // The trill swings the pitch between 2760 and 3040 Hz, 28 times a second.
            phase += 2 * Math.PI * (2900 + 140 * Math.Sin(2 * Math.PI * 28 * t)) / SampleRate;
            samples[i] = gate * ((float)Math.Sin(phase) + 0.15f * breath.ProcessHighPass(noise.Next()));
        }
        return FadeOut(Normalize(samples, 0.55f));
    }

    /// <summary>A falling puff of filtered noise, for an item that fell off the table.</summary>
    private static float[] Whoosh()
    {
        var samples = Buffer(0.35);
        var noise = new WhiteNoise(61);
        var filter = new OnePoleLowPass(2000f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // Set before Process so that this sample uses it; the cutoff falls from 2200 towards
            // 400 Hz while the filter keeps its state.
            filter.CutoffHz = (float)(2200 - 1800 * t / 0.35);
            // Half a sine: zero at the start, full at 0.175 s and back to zero at the end.
            var envelope = (float)(Math.Sin(Math.PI * Math.Min(1, t / 0.35)));
            samples[i] = filter.Process(noise.Next()) * envelope;
        }
        return FadeOut(Normalize(samples, 0.5f));
    }

    /// <summary>A soft, rounded tock that glides a little upwards: an item taken in hand.</summary>
    private static float[] SoftPick()
    {
        var samples = Buffer(0.12);
        var noise = new WhiteNoise(67);
        var tick = new OnePoleLowPass(1800f);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // Glides from 520 to 780 Hz in the first 50 ms, then holds.
            phase += 2 * Math.PI * (520 + 260 * Math.Min(1, t / 0.05)) / SampleRate;
            var body = (float)(Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)) * Hit(t, 0, 0.003, 0.028);
            samples[i] = body + 0.25f * tick.Process(noise.Next()) * Hit(t, 0, 0.001, 0.006);
        }
        return FadeOut(Normalize(samples, 0.45f));
    }

    /// <summary>A dull, low knock of something landing on the floor.</summary>
    private static float[] FloorThud()
    {
        var samples = Buffer(0.3);
        var noise = new WhiteNoise(71);
        var body = new OnePoleLowPass(380f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            samples[i] = Thunk(t, 0, 130, 52, 0.06, body.Process(noise.Next()));
        }
        return FadeOut(Normalize(samples, 0.85f));
    }

    /// <summary>
    /// A burst of high-passed noise gives the snap, over two short tones of which the lower rings
    /// longer.
    /// </summary>
    private static float[] Click()
    {
        var samples = Buffer(0.06);
        var noise = new WhiteNoise(11);
        var filter = new OnePoleLowPass(2500f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            var tick = filter.ProcessHighPass(noise.Next()) * Hit(t, 0, 0.0005, 0.003);
            var body = Sine(1750, t) * Hit(t, 0, 0.0005, 0.01) * 0.6f + Sine(820, t) * Hit(t, 0, 0.0005, 0.018) * 0.35f;
            samples[i] = tick + body;
        }
        return FadeOut(Normalize(samples, 0.7f));
    }

    private static float[] CoinChime()
    {
        var samples = Buffer(0.55);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // The first note is cut short from 0.085 s, as the second enters. Decay returns 0
            // before its start, hence the conditional; it begins at 1, so the level doesn't jump.
            samples[i] = Bright(987.77, t, Hit(t, 0, 0.002, 0.05) * (t < 0.085 ? 1f : Decay(t, 0.085, 0.01)))
                         + Bright(1318.51, t, Hit(t, 0.085, 0.002, 0.16));
        }
        return FadeOut(Normalize(samples, 0.75f));
    }

    /// <summary>A tone with its second and third harmonics: the bright timbre of the coin.</summary>
    private static float Bright(double hz, double t, float envelope) =>
        envelope * (Sine(hz, t) + 0.3f * Sine(2 * hz, t) + 0.12f * Sine(3 * hz, t));

    private static float[] Blast()
    {
        var samples = Buffer(1.9);
        var noise = new WhiteNoise(23);
        var rumble = new OnePoleLowPass(3000f);
        var smooth = new OnePoleLowPass(3000f);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // Falls from 3000 towards 150 Hz, passing about 1200 at 0.18 s. Both filters get the
            // same value, and in series they cut the highs more steeply than one would.
            var cutoff = (float)(150 + 2850 * Math.Exp(-t / 0.18));
            rumble.CutoffHz = cutoff;
            smooth.CutoffHz = cutoff;
            var roar = smooth.Process(rumble.Process(noise.Next())) * 2.2f * Hit(t, 0, 0.004, 0.5);
            phase += 2 * Math.PI * (34 + 46 * Math.Exp(-t / 0.12)) / SampleRate;
            var thump = (float)Math.Sin(phase) * Hit(t, 0, 0.003, 0.28);
            // Tanh rounds off the peaks smoothly within -1 to 1, which thickens the sound.
            samples[i] = MathF.Tanh(1.6f * (roar + thump));
        }
        return FadeOut(Normalize(samples, 0.95f), 0.05);
    }

    /// <summary>
    /// A bell-like strike whose higher partials die sooner, joined after 70 ms by a second note a
    /// fifth above.
    /// </summary>
    private static float[] Ding()
    {
        var samples = Buffer(1.0);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            samples[i] = Sine(1046.5, t) * Hit(t, 0, 0.001, 0.32)
                         + 0.35f * Sine(2093.0, t) * Hit(t, 0, 0.001, 0.14)
                         + 0.18f * Sine(2888.3, t) * Hit(t, 0, 0.001, 0.08)
                         + 0.45f * Sine(1568.0, t) * Hit(t, 0.07, 0.001, 0.3);
        }
        return FadeOut(Normalize(samples, 0.7f));
    }

    private static float[] Buzz()
    {
        var samples = Buffer(0.5);
        var filter = new OnePoleLowPass(1800f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            var gate = Gate(t, 0.0, 0.2) + Gate(t, 0.26, 0.46);
            var tone = 0f;
            // Two harmonic series weighted 1/k, close to sawtooths; their fundamentals lie 6.5 Hz
            // apart and beat roughly against each other.
            for (var k = 1; k <= 18; k++) tone += (Sine(110 * k, t) + Sine(116.5 * k, t)) / k;
            // Gating after the filter keeps its tail out of the pause.
            samples[i] = filter.Process(tone) * gate;
        }
        return FadeOut(Normalize(samples, 0.6f));
    }

    /// <summary>1 between the times, with 6 ms ramps at either end; 0 elsewhere.</summary>
    private static float Gate(double t, double from, double to)
    {
        const double ramp = 0.006;
        if (t < from || t > to) return 0f;
        // The nearer edge decides: 3 ms inside either end gives 0.5. A window under 12 ms never
        // reaches 1.
        return (float)Math.Min(1, Math.Min((t - from) / ramp, (to - t) / ramp));
    }

    /// <summary>
    /// Two latch clicks, at 0 and 55 ms, come before the lid's knock at 120 ms.
    /// </summary>
    private static float[] Open()
    {
        var samples = Buffer(0.45);
        var noise = new WhiteNoise(37);
        var clickFilter = new OnePoleLowPass(3500f);
        var bodyFilter = new OnePoleLowPass(600f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            // Drawn once per sample and shared by both filters.
            var n = noise.Next();
            var latches = clickFilter.ProcessHighPass(n) * (Hit(t, 0, 0.0005, 0.004) + 0.8f * Hit(t, 0.055, 0.0005, 0.004));
            samples[i] = latches * 0.8f + Thunk(t, 0.12, 105, 70, 0.07, bodyFilter.Process(n)) * 0.7f;
        }
        return FadeOut(Normalize(samples, 0.8f));
    }

    /// <summary>
    /// The reverse order of opening: the knock comes first, then the latches at 130 and 175 ms.
    /// </summary>
    private static float[] Close()
    {
        var samples = Buffer(0.4);
        var noise = new WhiteNoise(41);
        var clickFilter = new OnePoleLowPass(3500f);
        var bodyFilter = new OnePoleLowPass(450f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = TimeOf(i);
            var n = noise.Next();
            var latches = clickFilter.ProcessHighPass(n) * (Hit(t, 0.13, 0.0005, 0.004) + 0.9f * Hit(t, 0.175, 0.0005, 0.004));
            samples[i] = Thunk(t, 0, 85, 48, 0.09, bodyFilter.Process(n)) + latches * 0.5f;
        }
        return FadeOut(Normalize(samples, 0.9f));
    }

    /// <summary>A dull knock: a falling low tone with a puff of low noise, starting at <paramref name="start"/>.</summary>
    private static float Thunk(double t, double start, double fromHz, double toHz, double tau, float lowNoise)
    {
        if (t < start) return 0f;
        // At this local time the pitch is toHz + (fromHz - toHz) * exp(-local / tau); from 130 to
        // 52 Hz with tau 0.06, it is about 81 Hz after 60 ms.
        var local = t - start;
        // The tone's phase is the integral of its falling frequency, so the drop is smooth.
        var phase = 2 * Math.PI * (toHz * local + (fromHz - toHz) * tau * (1 - Math.Exp(-local / tau)));
        var envelope = Hit(t, start, 0.002, tau);
        // The noise is under both decays, so it fades with a third of tau and leaves the tone to
        // ring on.
        return envelope * ((float)Math.Sin(phase) + lowNoise * 1.5f * Decay(t, start, tau * 0.5));
    }
}
