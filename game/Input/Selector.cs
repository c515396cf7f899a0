using System.Numerics;
using R3;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Picks the <see cref="Selectable"/> item under a finger. A finger down that starts off the UI selects the
/// nearest item hit by the camera's ray; the item stays selected while the finger is down, and the next finger
/// lift of any finger releases it. At most one item is selected at a time.
/// </summary>
[ContentType]
public sealed class Selector : Component
{
    private const string MissingCameraMessage =
        "Failed to find camera. Either tag your cameras MainCamera, or set one in this component.";

    private const int MaxHits = 1024;

    /// <summary>Physics layers that the selection ray considers.</summary>
    [Designer] public LayerMask LayerMask = LayerMask.Everything;

    /// <summary>
    /// Shared by every selector and overwritten by each selection; hits beyond it are not seen. One per engine
    /// thread, so that hosts running side by side (tests, tools) do not write into each other's hits.
    /// </summary>
    [ThreadStatic] private static RaycastHit[]? raycastHits;

    [Inject] private EngineLog _log = null!;
    [Inject] private Fingers _fingers = null!;
    [Inject] private CameraRegistry _cameras = null!;
    [Inject] private PhysicsWorld _physics = null!;

    /// <summary>The item held now, or null.</summary>
    public ReactiveProperty<SceneObject?> CurrentSelected { get; } = new(null);

    /// <summary>Finger downs that may start a selection: nothing is held and the finger is off the UI.</summary>
    public Observable<Finger> OnFingerDown { get; private set; } = Observable.Empty<Finger>();

    /// <summary>Finger ups that release the selection: they pass only while an item is held.</summary>
    public Observable<Finger> OnFingerUp { get; private set; } = Observable.Empty<Finger>();

    /// <summary>Emits each newly selected item, after <see cref="CurrentSelected"/> holds it.</summary>
    public Subject<SceneObject> ObjectSelected { get; } = new();

    /// <summary>Emits each released item, while <see cref="CurrentSelected"/> still holds it.</summary>
    public Subject<SceneObject> ObjectDeselected { get; } = new();

    protected override void OnCreated()
    {
        // Made with the level, not by its first selection: 40 KB in a frame of play otherwise.
        raycastHits ??= new RaycastHit[MaxHits];
        var fingers = _fingers;
        OnFingerDown = Observable
            .FromEvent<Finger>(h => fingers.FingerDown += h, h => fingers.FingerDown -= h)
            .Where(this, static (finger, self) => !self.CurrentSelected.Value.Exists() && !finger.IsOverUi && !finger.StartedOverUi);
        // A held item that was destroyed still gets released, so that the selection does not stay stuck on it.
        OnFingerUp = Observable
            .FromEvent<Finger>(h => fingers.FingerUp += h, h => fingers.FingerUp -= h)
            .Where(this, static (_, self) => self.CurrentSelected.Value is not null);

        OnFingerDown.Subscribe(this, static (finger, self) => self.SelectScreenPosition(finger)).AddTo(this);
        OnFingerUp.Subscribe(this, static (_, self) => self.Release()).AddTo(this);

        // The subjects exist from construction, so that components created before this one can subscribe.
        ObjectSelected.AddTo(this);
        ObjectDeselected.AddTo(this);
    }

    /// <summary>Selects at the finger's current screen position.</summary>
    public void SelectScreenPosition(Finger finger) => SelectScreenPosition(finger, finger.ScreenPosition);

    /// <summary>Selects the item under a screen position in pixels; the finger itself is not used.</summary>
    public void SelectScreenPosition(Finger? finger, Vector2 screenPosition)
    {
        _log.Info("SelectScreenPosition", this);
        Transform? component = null;
        TryGetComponent(screenPosition, ref component);
        if (!component.Exists() || component.SceneObject.GetComponent<Selectable>() is null) return;
        var item = component.SceneObject;
        CurrentSelected.Value = item;
        ObjectSelected.OnNext(item);
    }

    private void Release()
    {
        var item = CurrentSelected.Value;
        if (item.Exists()) ObjectDeselected.OnNext(item);
        CurrentSelected.Value = null;
    }

    /// <summary>
    /// Writes the transform hit nearest under the screen position into <paramref name="component"/>: that of the
    /// hit collider's rigid body, or of the collider itself when it has none. Leaves it untouched when nothing is hit.
    /// </summary>
    private void TryGetComponent(Vector2 screenPosition, ref Transform? component)
    {
        var camera = GetComponent<Camera>() ?? _cameras.Main;
        if (camera is null)
        {
            _log.Error(MissingCameraMessage, this);
            return;
        }
        var ray = camera.ScreenPointToRay(screenPosition);
        var hits = raycastHits ??= new RaycastHit[MaxHits];
        var count = _physics.RaycastAll(ray, float.PositiveInfinity, hits, LayerMask);
        if (count == 0) return;
        var hit = hits[GetClosestRaycastHitsIndex(count)];
        component = hit.RigidBody is { } body ? body.Transform : hit.Collider.Transform;
    }

    /// <summary>The index of the nearest of the first <paramref name="count"/> hits; the earlier one wins a tie.</summary>
    private static int GetClosestRaycastHitsIndex(int count)
    {
        var hits = raycastHits!;
        var closest = 0;
        var distance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            if (!(hits[i].Distance < distance)) continue;
            distance = hits[i].Distance;
            closest = i;
        }
        return closest;
    }
}
