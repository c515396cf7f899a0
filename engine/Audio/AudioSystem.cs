namespace Vantrel.Engine;

/// <summary>The audio device of a host; silent unless a window supplies a real device.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly EngineHost _host;

    internal AudioSystem(EngineHost host) => _host = host;

    public IAudioDevice Device { get; private set; } = new SilentAudioDevice();

    /// <summary>True while the listener is paused (the game is paused); sources that ignore the pause go on.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Silences every sound (the player's mute); kept when the device changes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Device.SetMuted(value);
        }
    }

    private bool _muted;

    public void SetDevice(IAudioDevice device)
    {
        Device.Dispose();
        Device = device;
        if (_muted) device.SetMuted(true);
    }

    public void Dispose() => Device.Dispose();
}
