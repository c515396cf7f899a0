namespace Vantrel.Engine;

/// <summary>
/// Plays a replay into a host: before each frame it queues the recorded finger input and game keys, sets the
/// recorded screen size and gives the recorded delta. Nothing else may feed the fingers meanwhile. The frames are read
/// from the replay's file as they are played.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly EngineHost _host;
    private readonly Replay _replay;
    private readonly ReplayFrames _frames;

    public ReplayPlayer(EngineHost host, Replay replay)
    {
        _host = host;
        _replay = replay;
        _frames = replay.OpenFrames();
        host.ScreenWidth = replay.Width;
        host.ScreenHeight = replay.Height;
    }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _replay.FrameCount;

    /// <summary>Queues the next frame's input and returns its delta and whether the focus was lost before it; false when the replay is over.</summary>
    /// <exception cref="ReplayFormatException">The file changed since it was checked and no longer reads.</exception>
    public bool Next(out float deltaTime, out bool focusLost)
    {
        deltaTime = 0f;
        focusLost = false;
        if (Finished || !_frames.Next()) return false;
        Frame++;
        var frame = _frames.Current;
        _host.ScreenWidth = frame.Width;
        _host.ScreenHeight = frame.Height;
        var fingers = _host.Fingers;
        var inputs = _frames.Inputs;
        for (var i = 0; i < inputs.Count; i++) fingers.Queue(inputs[i]);
        var keys = _frames.Keys;
        for (var i = 0; i < keys.Count; i++) _host.Keys.Press(keys[i]);
        deltaTime = frame.DeltaTime;
        focusLost = frame.FocusLost;
        return true;
    }

    public void Dispose() => _frames.Dispose();
}
