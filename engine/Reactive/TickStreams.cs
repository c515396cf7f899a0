using R3;

namespace Vantrel.Engine;

/// <summary>The host's tick streams, one per phase of the frame that runs them.</summary>
public sealed class TickStreams
{
    internal TickStreams(EngineFrameProvider physicsSteps, EngineFrameProvider frames, EngineFrameProvider afterUpdates)
    {
        PhysicsSteps = Observable.EveryUpdate(physicsSteps);
        Frames = Observable.EveryUpdate(frames);
        AfterUpdates = Observable.EveryUpdate(afterUpdates);
    }

    /// <summary>Ticks once per physics step, before the physics world steps.</summary>
    public Observable<Unit> PhysicsSteps { get; }

    /// <summary>Ticks once per frame, in the update phase.</summary>
    public Observable<Unit> Frames { get; }

    /// <summary>Ticks once per frame after all updates and late updates.</summary>
    public Observable<Unit> AfterUpdates { get; }
}
