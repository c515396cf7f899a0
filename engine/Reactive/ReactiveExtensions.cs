using R3;

namespace Vantrel.Engine;

public static class ReactiveExtensions
{
    /// <summary>Ends the subscription when the component is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.AddToLifetime(disposable);
        return disposable;
    }

    /// <summary>Ticks once per physics step, before the physics world steps.</summary>
    public static Observable<Unit> PhysicsStepTicks(this EngineHost host) => host.Ticks.PhysicsSteps;

    /// <summary>Ticks once per frame, in the update phase.</summary>
    public static Observable<Unit> FrameTicks(this EngineHost host) => host.Ticks.Frames;

    /// <summary>Ticks once per frame after all updates and late updates.</summary>
    public static Observable<Unit> AfterUpdateTicks(this EngineHost host) => host.Ticks.AfterUpdates;
}
