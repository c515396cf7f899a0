using Vantrel.Engine;
using Vantrel.Ostrel.Core.Audio;
using Timer = Vantrel.Ostrel.Core.Utilities.Timer;

namespace Core.Audio.Behaviours;

/// <summary>
/// Plays an audio event back to back: each cycle waits the nominal length of the clip just assigned, in scaled
/// game time (the pitch is ignored), then plays again. A clip of length 0 ends the loop after one play.
/// </summary>
[ContentType]
public sealed class DoPlayAudioEventLoop : Component
{
    [Designer] private bool _onStart = false;
    [Designer, Required] private AudioEvent _audioEvent = null!;
    [Designer, Heading("Optional")] private AudioSource? _audioSource = null;
    [Inject] private GameTime _time = null!;

    // The current wait; restarted on every cycle.
    [Heading("DEBUG")] private Timer? _timer;

    protected override void OnStarted()
    {
        if (_onStart) Do();
    }

    /// <summary>Starts or restarts the loop: plays now and drops any pending cycle.</summary>
    public void Do()
    {
        AudioSource? source;
        if (_audioSource.Exists())
        {
            _audioEvent.Play(_audioSource);
            source = _audioSource;
        }
        else source = _audioEvent.Play();

        // A source without a clip (an event that played nothing) counts as length 0 and ends the loop.
        var length = source.Exists() && source.Clip is { } clip ? clip.Length : 0f;
        if (_timer is null)
        {
            _timer = new Timer(length);
            _timer.Ended += Do;
        }
        else _timer.Restart(length);
    }

    protected override void OnFrameUpdate() => _timer?.Tick(_time.DeltaTime);
}
