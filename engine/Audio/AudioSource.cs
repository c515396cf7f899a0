namespace Vantrel.Engine;

/// <summary>Plays a clip with a volume and pitch on the host's audio device.</summary>
[ContentType]
public sealed class AudioSource : Component, IReusableComponent
{
    [Designer] public AudioClip? Clip;
    [Designer, Range(0, 1)] public float Volume = 1f;
    [Designer, Range(0.01, 10)] public float Pitch = 1f;
    [Designer] public bool PlayOnStart;
    [Designer] public bool BypassReverbZones;
    [Designer] public bool IgnoreListenerPause;

    private int _voice = -1;
    private float _playingUntil = -1f;

    /// <summary>The host's shared random generator, for what an audio event draws before it plays on this source.</summary>
    public GameRandom Random => Host.Random;

    /// <summary>True while the clip is sounding (by the device, or by its nominal length when silent).</summary>
    public bool IsPlaying =>
        _voice >= 0 ? Host.Audio.Device.IsPlaying(_voice) : _playingUntil > Host.Time.UnscaledTime;

    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = Host.Audio.Device.Play(Clip, Volume, Pitch);
        _playingUntil = Host.Time.UnscaledTime + Clip.Length / MathF.Max(0.01f, Pitch);
    }

    public void Stop()
    {
        if (_voice >= 0) Host.Audio.Device.Stop(_voice);
        _voice = -1;
        _playingUntil = -1f;
    }

    protected override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDestroyed() => Stop();

    /// <summary>Stops the clip, as destroying the source would; it plays again on its next start when it plays on start.</summary>
    public void ResetForReuse() => Stop();
}
