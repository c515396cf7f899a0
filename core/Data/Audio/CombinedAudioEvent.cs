using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;

namespace Data.Audio;

/// <summary>Plays all of its sub-events, in list order.</summary>
[ContentType]
[AssetMenu("Audio Events/Combined")]
public sealed class CombinedAudioEvent : AudioEvent
{
    [Designer] public List<AudioEvent> Entries = new();

    /// <summary>Plays every entry without a source; returns the source of the last one, or null for none.</summary>
    public override AudioSource? Play()
    {
        AudioSource? last = null;
        for (var i = 0; i < Entries.Count; i++) last = Entries[i].Play();
        return last;
    }

    public override void Play(AudioSource source) => throw new NotImplementedException();
}
