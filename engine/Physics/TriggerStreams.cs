using R3;

namespace Vantrel.Engine;

/// <summary>
/// The trigger reports of an object's colliders as streams of the other collider: enter, stay (every physics step
/// while overlapping) and exit. Added to the object on first use (see <see cref="TriggerStreamExtensions"/>); the
/// streams complete when it is destroyed with the object.
/// </summary>
public sealed class TriggerStreams : Component, ITriggerListener
{
    private readonly Subject<Collider> _entered = new();
    private readonly Subject<Collider> _stayed = new();
    private readonly Subject<Collider> _exited = new();

    public Observable<Collider> Entered => _entered;
    public Observable<Collider> Stayed => _stayed;
    public Observable<Collider> Exited => _exited;

    void ITriggerListener.OnTriggerEntered(Collider other) => _entered.OnNext(other);

    void ITriggerListener.OnTriggerStayed(Collider other) => _stayed.OnNext(other);

    void ITriggerListener.OnTriggerExited(Collider other) => _exited.OnNext(other);

    protected override void OnDestroyed()
    {
        _entered.Dispose(true);
        _stayed.Dispose(true);
        _exited.Dispose(true);
    }

    internal static TriggerStreams Of(SceneObject obj) => obj.GetComponent<TriggerStreams>() ?? obj.AddComponent<TriggerStreams>();
}

public static class TriggerStreamExtensions
{
    /// <summary>Colliders that start to overlap a trigger on this collider's object (or this collider, if solid).</summary>
    public static Observable<Collider> TriggerEntered(this Collider collider) => TriggerStreams.Of(collider.SceneObject).Entered;

    /// <summary>Colliders that overlap, on every physics step, including bodies at rest.</summary>
    public static Observable<Collider> TriggerStayed(this Collider collider) => TriggerStreams.Of(collider.SceneObject).Stayed;

    /// <summary>Colliders that stopped overlapping or were disabled, deactivated or destroyed.</summary>
    public static Observable<Collider> TriggerExited(this Collider collider) => TriggerStreams.Of(collider.SceneObject).Exited;
}
