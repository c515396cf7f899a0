using System.Numerics;
using R3;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Steers the rigid body of the item that the <see cref="Selector"/> holds toward the point where the first
/// active finger's screen ray meets a drag plane, once per physics step. While the item is held its colliders can
/// be triggers; on release the body keeps the velocity of the last drag step.
/// </summary>
[ContentType]
public sealed class RigidbodyDragger : Component
{
    /// <summary>Whether the held item's colliders become triggers while it is dragged.</summary>
    [Designer] private bool _makeTrigger = true;

    /// <summary>Gain of the steering: each step the body covers this × (time step)² of its distance to the target.
    /// Above 2 / (time step)², 7,200 at 1/60 s, each step overshoots the target by more than the distance left and
    /// the body swings away from the finger ever faster.</summary>
    [Designer, Range(0, 7200)] private float _dragSpeed;

    /// <summary>Its position is a point of the drag plane and its up direction the plane's normal.</summary>
    [Designer, Required] private Transform? _dragPlaneTransform;

    private Selector? _selector;
    private RigidBody? _rigidbody;
    private Plane _dragPlane;
    private bool _missingCameraReported;
    [Inject] private EngineLog _log = null!;
    [Inject] private GameTime _time = null!;
    [Inject] private Fingers _fingers = null!;
    [Inject] private TickStreams _ticks = null!;
    [Inject] private CameraRegistry _cameras = null!;

    /// <summary>The body being dragged, or null.</summary>
    internal RigidBody? DraggedBody => _rigidbody;

    [Inject]
    public void Construct(Selector selector) => _selector = selector;

    protected override void OnCreated()
    {
        if (!_dragPlaneTransform.Exists())
            _log.Error($"RigidbodyDragger on '{Transform.Path}' has no drag plane transform; held items are not dragged.", this);
        else UpdateDragPlane();
        if (!(_dragSpeed > 0f) || !float.IsFinite(_dragSpeed))
            _log.Error($"RigidbodyDragger on '{Transform.Path}': _dragSpeed is {_dragSpeed}; it must be a positive number.", this);

        if (_selector is null)
        {
            _log.Error($"RigidbodyDragger on '{Transform.Path}' has no selector; it drags nothing.", this);
            return;
        }
        _selector.CurrentSelected.Subscribe(this, static (item, self) => self.OnSelectionChanged(item)).AddTo(this);

        _ticks.PhysicsSteps
            .Where(this, static (_, self) => self._rigidbody.Exists() && self._fingers.Active.Count > 0)
            .Select(_fingers, static (_, f) => f.Active[0])
            .Subscribe(this, static (finger, self) => self.DragStep(finger))
            .AddTo(this);
    }

    private void OnSelectionChanged(SceneObject? item)
    {
        if (item.Exists())
        {
            var body = item.GetComponent<RigidBody>();
            // A selection that replaces another without a release gives the old body back solid.
            if (_makeTrigger && _rigidbody.Exists() && !ReferenceEquals(_rigidbody, body)) SetCollidersIsTrigger(_rigidbody, false);
            _rigidbody = body;
            _missingCameraReported = false;
            if (body is null) return; // nothing to drag
            body.IsKinematic = false;
            body.UseGravity = true;
            body.WakeUp();
            if (_makeTrigger) SetCollidersIsTrigger(body, true);
            return;
        }
        if (_makeTrigger && _rigidbody.Exists()) SetCollidersIsTrigger(_rigidbody, false);
        _rigidbody = null;
    }

    private void DragStep(Finger finger)
    {
        if (!_dragPlaneTransform.Exists()) return;
        UpdateDragPlane();
        var camera = _cameras.Main;
        if (camera is null)
        {
            if (!_missingCameraReported)
                _log.Error($"RigidbodyDragger on '{Transform.Path}' found no main camera; the held item is not dragged.", this);
            _missingCameraReported = true;
            return;
        }
        var ray = camera.ScreenPointToRay(finger.ScreenPosition);
        var target = ray.GetPoint(DistanceToPlane(ray, _dragPlane));
        var body = _rigidbody!;
        body.Velocity = _dragSpeed * _time.FixedDeltaTime * (target - body.WorldCenterOfMass);
    }

    /// <summary>
    /// The signed distance along the ray to the plane: negative when the plane lies behind the origin, 0 for a ray
    /// parallel to it.
    /// </summary>
    internal static float DistanceToPlane(Ray ray, Plane plane)
    {
        var along = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathUtil.Approximately(along, 0f)) return 0f;
        return (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / along;
    }

    private void UpdateDragPlane()
    {
        var normal = Vector3.Normalize(_dragPlaneTransform!.Up);
        _dragPlane = new Plane(normal, -Vector3.Dot(normal, _dragPlaneTransform.Position));
    }

    /// <summary>Sets the trigger flag of every collider on the component's own object; children are not touched.</summary>
    private static void SetCollidersIsTrigger(Component component, bool value)
    {
        var components = component.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider collider && !collider.IsDestroyed) collider.IsTrigger = value;
    }
}
