using Vantrel.Engine;

namespace Core.Audio;

/// <summary>
/// An audio source whose every play is a little higher or lower than its designer-set pitch, by a
/// <see cref="PitchVariation"/> of its own. Kept in a field (it changes as it plays).
/// </summary>
public struct VariedSound
{
    private readonly AudioSource? _source;
    private readonly float _pitch;
    private PitchVariation _variation;

    /// <summary>Takes the source's pitch now as the one the plays vary around.</summary>
    public VariedSound(AudioSource? source, float spread)
    {
        _source = source;
        _pitch = source.Exists() ? source.Pitch : 1f;
        _variation = new PitchVariation(spread);
    }

    /// <summary>Plays the source at the next pitch; nothing when it has none or it is gone.</summary>
    public void Play()
    {
        if (!_source.Exists()) return;
        _source.Pitch = _pitch * _variation.Next();
        _source.Play();
    }
}
