namespace Vantrel.Engine;

/// <summary>A sound: mono samples at a sample rate. Loaded from a WAV file in content or made in code.</summary>
public sealed class AudioClip : DataAsset
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;
}
