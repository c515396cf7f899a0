/*
 * Stands in for audio output in tests: Play appends its arguments to Plays in call order, and the
 * other calls change nothing.
 */
using Vantrel.Engine;

namespace Vantrel.Tests.Core.Audio;

/// <summary>An audio device that records every play.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<(AudioClip Clip, float Volume, float Pitch)> Plays = new();

    public string Description => "recording";
    public int Play(AudioClip clip, float volume, float pitch)
    {
        Plays.Add((clip, volume, pitch));
        // The result is the same for each play, so only the order in Plays tells them apart.
        return -1;
    }

    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetMuted(bool muted) { }
    public void Dispose() { }
}
