namespace Vantrel.Tools.ContentGeneration.Sounds;

/// <summary>A one-pole low-pass filter; the difference from its input is the matching high-pass.</summary>
public sealed class OnePoleLowPass
{
    private float _state;
    private float _coefficient;

    public OnePoleLowPass(float cutoffHz) => CutoffHz = cutoffHz;

    /// <summary>The -3 dB frequency; may change between samples.</summary>
    public float CutoffHz
    {
        set => _coefficient = 1f - MathF.Exp(-2f * MathF.PI * value / Synth.SampleRate);
    }

    public float Process(float input) => _state += _coefficient * (input - _state);

    public float ProcessHighPass(float input) => input - Process(input);
}
