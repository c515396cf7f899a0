namespace Vantrel.Engine;

/// <summary>Where audio sources play. The window supplies a real device; otherwise sound is silent.</summary>
public interface IAudioDevice : IDisposable
{
    string Description { get; }

    /// <summary>Starts (or restarts) a clip for a source; returns a voice handle, or -1 when silent.</summary>
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetMuted(bool muted);
}

/// <summary>The device of a machine without sound: everything is accepted and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Description => "silent";
    public int Play(AudioClip clip, float volume, float pitch) => -1;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetMuted(bool muted) { }
    public void Dispose() { }
}
