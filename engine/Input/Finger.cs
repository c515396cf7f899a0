using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// One finger (a touch or the mouse button) while it is down. Positions are screen pixels, origin top-left,
/// y down. The record is reused for a later finger once this one has lifted: do not keep it past its up event.
/// </summary>
public sealed class Finger
{
    internal Finger()
    {
    }

    /// <summary>The id the input source gave the finger (touch id; 0 for the mouse).</summary>
    public int Id { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>The position at the end of the previous frame's input (the down position in its first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Over a UI element (a raycast target of a canvas) now; refreshed every frame.</summary>
    public bool IsOverUi { get; internal set; }

    /// <summary>The UI element that <see cref="IsOverUi"/> found, as of the end of this frame's finger input.</summary>
    internal SceneObject? UiHit { get; set; }

    /// <summary>Was over a UI element when it went down.</summary>
    public bool StartedOverUi { get; internal set; }

    /// <summary>Unscaled game time at which the finger went down.</summary>
    public float DownTime { get; internal set; }

    /// <summary>Unscaled seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>Down now; false once its up event has been delivered.</summary>
    public bool IsDown { get; internal set; }

    public override string ToString() => $"Finger {Id} at {ScreenPosition}";
}
