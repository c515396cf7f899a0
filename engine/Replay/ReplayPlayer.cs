namespace Vantrel.Engine;

/// <summary>
/// Plays a replay into a host: before each frame it queues the recorded finger input and game keys, sets the
/// recorded screen size and gives the recorded delta. Nothing else may feed the fingers meanwhile.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly EngineHost _host;
    private readonly Replay _replay;

    public ReplayPlayer(EngineHost host, Replay replay)
    {
        _host = host;
        _replay = replay;
        host.ScreenWidth = replay.Width;
        host.ScreenHeight = replay.Height;
    }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _replay.Frames.Length;

    /// <summary>Queues the next frame's input and returns its delta and whether the focus was lost before it; false when the replay is over.</summary>
    public bool Next(out float deltaTime, out bool focusLost)
    {
        if (Finished)
        {
            deltaTime = 0f;
            focusLost = false;
            return false;
        }
        var frame = _replay.Frames[Frame++];
        _host.ScreenWidth = frame.Width;
        _host.ScreenHeight = frame.Height;
        var fingers = _host.Fingers;
        var inputs = _replay.Inputs;
        for (var i = frame.InputStart; i < frame.InputStart + frame.InputCount; i++) fingers.Queue(inputs[i]);
        var keys = _replay.Keys;
        for (var i = frame.KeyStart; i < frame.KeyStart + frame.KeyCount; i++) _host.Keys.Press(keys[i]);
        deltaTime = frame.DeltaTime;
        focusLost = frame.FocusLost;
        return true;
    }
}
