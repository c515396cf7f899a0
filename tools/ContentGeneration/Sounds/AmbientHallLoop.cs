using static Vantrel.Tools.ContentGeneration.Sounds.Synth;

namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>
/// A seamless loop of a busy hall: air-conditioning hiss, a low mains hum and the murmur of a crowd. Every
/// periodic part repeats a whole number of times per loop, and the noise is crossfaded from the loop's end into
/// its start, so the last sample flows into the first.
/// </summary>
public static class AmbientHallLoop
{
    public const double Seconds = 4.0;
    private const double CrossfadeSeconds = 0.5;

    public static SoundRecipe Recipe { get; } = new("Sounds/ambient_hall_loop.wav", Synthesize);

    private static float[] Synthesize()
    {
        var length = Buffer(Seconds).Length;
        var fade = Buffer(CrossfadeSeconds).Length;
        var air = FilteredNoise(length + fade, 53, 180f, 5000f);
        var voices = FilteredNoise(length + fade, 59, 250f, 900f);

        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = TimeOf(i);
            // Cycles per loop are whole numbers: 1/Seconds Hz steps.
            var swell = 0.75f + 0.25f * Sine(0.25, t) * Sine(0.5, t + 0.3);
            var syllables = MathF.Max(0f, 0.4f + 0.6f * Sine(3.25, t) * Sine(4.5, t + 0.1) + 0.3f * Sine(5.75, t));
            var hum = 0.05f * Sine(60, t) + 0.025f * Sine(120, t) + 0.012f * Sine(180, t);
            samples[i] = Blend(air, i, length, fade) * 0.35f + Blend(voices, i, length, fade) * swell * syllables + hum;
        }
        return Normalize(samples, 0.35f);
    }

    /// <summary>Band-limited noise of the given length (two one-pole stages each way).</summary>
    private static float[] FilteredNoise(int length, uint seed, float lowHz, float highHz)
    {
        var noise = new WhiteNoise(seed);
        OnePoleLowPass low1 = new(highHz), low2 = new(highHz), high1 = new(lowHz), high2 = new(lowHz);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
            samples[i] = high2.ProcessHighPass(high1.ProcessHighPass(low2.Process(low1.Process(noise.Next()))));
        return samples;
    }

    /// <summary>
    /// Sample i of the loop: in the first <paramref name="fade"/> samples the material past the end fades out
    /// while the start fades in (equal power), so sample 0 continues from sample length - 1.
    /// </summary>
    private static float Blend(float[] source, int i, int length, int fade)
    {
        if (i >= fade) return source[i];
        var angle = 0.5 * Math.PI * i / fade;
        return (float)(source[i] * Math.Sin(angle) + source[i + length] * Math.Cos(angle));
    }
}
