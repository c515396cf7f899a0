using System.Globalization;
using System.Text;

namespace Vantrel.Engine;

/// <summary>The parts of a frame whose allocations <see cref="FrameAllocations"/> tells apart, in the frame's order.</summary>
public enum FramePhase
{
    /// <summary>Before the host's frame: the window's input polling, the caller's own work (a bot, a recorder).</summary>
    BeforeFrame,
    FixedSteps,
    Keys,
    Fingers,
    Pointers,
    Starts,
    Updates,
    UpdateTicks,
    Routines,
    Tweens,
    LateUpdates,
    AfterUpdateTicks,
    Layout,
    Removals,
    /// <summary>After the host's frame: the caller's own work (a session's log flush, its level counter).</summary>
    AfterFrame,
    SceneDraw,
    CanvasDraw,
    /// <summary>The screen cover, the error banner and the debug overlay.</summary>
    Overlays,
    /// <summary>The end of the drawing (the buffer swap, the window's events) and the frame's bookkeeping.</summary>
    Present,
}

/// <summary>
/// Managed bytes the calling thread allocated in each phase of one frame, split at the marks the frame passes
/// (<see cref="Mark"/>); reading the thread's allocation counter costs a few nanoseconds, so every frame is split.
/// </summary>
public sealed class FrameAllocations
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _bytes = new long[Phases.Length];
    private long _last = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Bytes of one phase since the last <see cref="Begin"/>.</summary>
    public long this[FramePhase phase] => _bytes[(int)phase];

    /// <summary>Bytes of every phase since the last <see cref="Begin"/>.</summary>
    public long Total
    {
        get
        {
            long total = 0;
            foreach (var bytes in _bytes) total += bytes;
            return total;
        }
    }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>: a frame is being split.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Starts a frame: every phase at 0, counted from now.</summary>
    public void Begin()
    {
        Array.Clear(_bytes);
        IsOpen = true;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the frame begun; its split stays readable until the next <see cref="Begin"/>.</summary>
    public void End() => IsOpen = false;

    /// <summary>Adds what the thread allocated since the previous mark (or <see cref="Begin"/>) to <paramref name="phase"/>.</summary>
    public void Mark(FramePhase phase)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += now - _last;
        _last = now;
    }

    /// <summary>Copies another frame's split into this one.</summary>
    public void CopyFrom(FrameAllocations other) => Array.Copy(other._bytes, _bytes, _bytes.Length);

    /// <summary>The phases that allocated, with their bytes ("Pointers 98816 B, SceneDraw 24 B"); "nothing" when none did.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var phase in Phases)
        {
            if (_bytes[(int)phase] == 0) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{phase} {_bytes[(int)phase]} B");
        }
        return text.Length > 0 ? text.ToString() : "nothing";
    }
}
