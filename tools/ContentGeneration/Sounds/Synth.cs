namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>Shared helpers of the sound synthesis: the sample rate, oscillators, envelopes and finishing steps.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    public static double TimeOf(int sample) => sample / (double)SampleRate;

    public static float Sine(double hz, double t) => (float)Math.Sin(2.0 * Math.PI * hz * t);

    /// <summary>Exponential decay with the given time constant, starting at 1 at <paramref name="start"/>; 0 before.</summary>
    public static float Decay(double t, double start, double tau) => t < start ? 0f : (float)Math.Exp(-(t - start) / tau);

    /// <summary>A linear rise over <paramref name="attack"/> seconds from <paramref name="start"/>, then an exponential decay.</summary>
    public static float Hit(double t, double start, double attack, double tau)
    {
        if (t < start) return 0f;
        var local = t - start;
        return local < attack ? (float)(local / attack) : (float)Math.Exp(-(local - attack) / tau);
    }

    /// <summary>Scales the samples so that the loudest one has the given magnitude.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return samples;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to silence, so a one-shot ends without a click.</summary>
    public static float[] FadeOut(float[] samples, double seconds = 0.005)
    {
        var count = Math.Min(samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < count; i++) samples[samples.Length - 1 - i] *= i / (float)count;
        return samples;
    }
}
