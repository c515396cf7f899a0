using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;

namespace Data.Audio;

/// <summary>Plays one of its clips, chosen uniformly, with a random volume and pitch within their ranges.</summary>
[ContentType]
[AssetMenu("Audio Events/Simple")]
public sealed class SimpleAudioEvent : AudioEvent
{
    [Designer] public AudioClip[] clips = [];

    [Designer, MinMaxRange(0f, 2f)] public RangedFloat volume = new(1f, 1f);

    [Designer, MinMaxRange(0f, 2f)] public RangedFloat pitch = new(1f, 1f);

    /// <summary>Draws clip, volume and pitch (in that order) from the shared random generator and plays.</summary>
    public override void Play(AudioSource source)
    {
        if (clips.Length == 0) return;
        var random = source.Random;
        source.Clip = clips[random.Range(0, clips.Length)];
        source.Volume = random.Range(volume.minValue, volume.maxValue);
        source.Pitch = random.Range(pitch.minValue, pitch.maxValue);
        source.BypassReverbZones = _bypassReverbZones;
        source.IgnoreListenerPause = _ignoreListenerPause;
        source.Play();
    }
}
