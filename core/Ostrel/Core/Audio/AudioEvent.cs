using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Audio;

/// <summary>A designer-made description of a sound that code asks to play on an audio source.</summary>
public abstract class AudioEvent : DataAsset
{
    /// <summary>Copied to the source when a simple event plays: the sound goes on while the listener is paused.</summary>
    [Designer] protected bool _ignoreListenerPause = false;

    /// <summary>Copied to the source when a simple event plays.</summary>
    [Designer] protected bool _bypassReverbZones = false;

    /// <summary>Plays on the given audio source.</summary>
    public abstract void Play(AudioSource source);

    /// <summary>Plays without a given source and returns the source used. Not implemented by the base.</summary>
    public virtual AudioSource? Play() => throw new NotImplementedException("AudioEvent.Play() not implemented!");

    /// <summary>Plays without a source and discards the result; a target for configured calls.</summary>
    public void PlayExternal() => Play();
}
