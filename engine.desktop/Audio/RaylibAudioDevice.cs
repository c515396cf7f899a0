using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; each playing voice is an alias of it, reused
/// once it has finished. A voice handle carries a generation, so a stale handle never stops a newer sound.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Room made ahead for more clips and voices than a level plays, so that none grows in play.
    private const int ClipsAhead = 64;
    private const int VoicesAhead = 128;

    private readonly Dictionary<AudioClip, Sound> _clips = new(ClipsAhead);
    private readonly List<Voice> _voices = new(VoicesAhead);
    private bool _muted;
    private bool _callsMade;

    private RaylibAudioDevice()
    {
    }

    public string Description => "raylib audio";

    /// <summary>Opens the default playback device; null when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Raylib.CloseAudioDevice();
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return -1;
        var source = SoundOf(clip);
        var index = FreeVoice(clip, source);
        var voice = _voices[index];
        voice.Generation = (voice.Generation + 1) & 0x7FFF;
        _voices[index] = voice;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(voice.Sound);
        return index | (voice.Generation << 16);
    }

    /// <summary>
    /// Uploads a clip and gives it an idle voice ahead of its first play, which would otherwise load both in a frame
    /// of play.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        var source = SoundOf(clip);
        for (var i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Clip, clip)) return;
        var idle = _voices[FreeVoice(clip, source)].Sound;
        if (_callsMade) return;
        // A native function's first call builds its marshalling stub (40 B): made here, on a voice not playing, rather
        // than in the frame of play that first stops a sound.
        Raylib.StopSound(idle);
        _ = Raylib.IsSoundPlaying(idle);
        _callsMade = true;
    }

    public void Stop(int voice)
    {
        if (TryFind(voice, out var v)) Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice) => TryFind(voice, out var v) && Raylib.IsSoundPlaying(v.Sound);

    public void SetMuted(bool muted)
    {
        _muted = muted;
        Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    public bool IsMuted => _muted;

    /// <summary>Pauses or resumes every voice (the game paused or resumed).</summary>
    public void SetPaused(bool paused)
    {
        foreach (var voice in _voices)
        {
            if (voice.Clip is null) continue;
            if (paused) Raylib.PauseSound(voice.Sound);
            else Raylib.ResumeSound(voice.Sound);
        }
    }

    /// <summary>Sounds and their voices loaded on the device.</summary>
    public int LoadedSoundCount
    {
        get
        {
            var count = _clips.Count;
            foreach (var voice in _voices)
                if (voice.Clip is not null) count++;
            return count;
        }
    }

    /// <summary>Unloads a clip's sound and voices (its file changed); its voice handles stop being valid.</summary>
    public void Forget(AudioClip clip)
    {
        if (!_clips.Remove(clip, out var sound)) return;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!ReferenceEquals(voice.Clip, clip)) continue;
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            _voices[i] = new Voice(null, default) { Generation = (voice.Generation + 1) & 0x7FFF };
        }
        Raylib.UnloadSound(sound);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _clips[clip] = sound;
        return sound;
    }

    private int FreeVoice(AudioClip clip, Sound source)
    {
        var empty = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Clip is null) empty = empty < 0 ? i : empty;
            else if (ReferenceEquals(_voices[i].Clip, clip) && !Raylib.IsSoundPlaying(_voices[i].Sound)) return i;
        }
        if (empty < 0)
        {
            _voices.Add(new Voice(clip, Raylib.LoadSoundAlias(source)));
            return _voices.Count - 1;
        }
        _voices[empty] = new Voice(clip, Raylib.LoadSoundAlias(source)) { Generation = _voices[empty].Generation };
        return empty;
    }

    private bool TryFind(int handle, out Voice voice)
    {
        var index = handle & 0xFFFF;
        if (handle >= 0 && index < _voices.Count && _voices[index].Clip is not null && _voices[index].Generation == handle >> 16)
        {
            voice = _voices[index];
            return true;
        }
        voice = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
            if (voice.Clip is not null) Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A voice slot; an empty one (its clip forgotten) has no clip.</summary>
    private struct Voice(AudioClip? clip, Sound sound)
    {
        public readonly AudioClip? Clip = clip;
        public readonly Sound Sound = sound;
        public int Generation;
    }
}
