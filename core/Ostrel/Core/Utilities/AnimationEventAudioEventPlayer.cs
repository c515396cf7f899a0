using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>Plays an audio event on an animation event: on the given source, else without one.</summary>
[ContentType]
public sealed class AnimationEventAudioEventPlayer : AnimationEventListenerBase
{
    [Designer] private AudioEvent _audioEvent = null!;
    [Designer, Heading("Optional")] private AudioSource? _audioSource = null;

    protected override void Callback()
    {
        if (_audioSource.Exists()) _audioEvent.Play(_audioSource);
        else _audioEvent.Play();
    }
}
