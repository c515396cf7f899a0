using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;

namespace Vantrel;

/// <summary>
/// A passenger's suitcase: owns the items under its container (fixed at creation), opens and closes through its
/// animator and shows or hides its contents one second later.
/// </summary>
[ContentType]
public sealed class Suitcase : Component
{
    private const string OpenTrigger = "OpenTrigger";
    private const string CloseTrigger = "CloseTrigger";
    private const float ImmediateAdvanceSeconds = 5f;
    private const float ContentsDelaySeconds = 1f;

    [Designer, Required] private Transform _container = null!;
    [Designer] private Person? _person;
    private readonly List<ItemTypeProvider> _items = new();
    // Each item's pose under its parent at creation: where it is packed back after the inspection.
    private readonly List<(Vector3 Position, Quaternion Rotation)> _packedPlaces = new();
    private readonly Action _showContents;
    private readonly Action _hideContents;

    public Suitcase()
    {
        _showContents = ShowContents;
        _hideContents = HideContents;
    }

    public Person? Person => _person;

    /// <summary>The suitcase's items in hierarchy order, as they were active at creation.</summary>
    public IReadOnlyList<ItemTypeProvider> Items => _items;

    protected override void OnCreated()
    {
        _container.SceneObject.GetComponentsInChildren(_items);
        foreach (var item in _items) _packedPlaces.Add((item.Transform.LocalPosition, item.Transform.LocalRotation));
        _container.SceneObject.SetActive(false);
        Close(true);
    }

    /// <summary>
    /// The place where <paramref name="item"/> lay when the suitcase was packed, as a pose under the item's parent;
    /// false when it is none of the suitcase's items.
    /// </summary>
    public bool TryGetPackedPlace(SceneObject item, out Vector3 localPosition, out Quaternion localRotation)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!ReferenceEquals(_items[i].SceneObject, item)) continue;
            (localPosition, localRotation) = _packedPlaces[i];
            return true;
        }
        localPosition = default;
        localRotation = Quaternion.Identity;
        return false;
    }

    public void Open(bool immediately) => Play(OpenTrigger, immediately, show: true);

    public void Close(bool immediately) => Play(CloseTrigger, immediately, show: false);

    private void Play(string trigger, bool immediately, bool show)
    {
        var animator = GetComponentInChildren<Animator>();
        if (animator is not null)
        {
            animator.SetTrigger(trigger);
            if (immediately) animator.Update(ImmediateAdvanceSeconds);
        }
        CallAfter(ContentsDelaySeconds, show ? _showContents : _hideContents);
    }

    private void ShowContents() => _container.SceneObject.SetActive(true);

    private void HideContents() => _container.SceneObject.SetActive(false);

    /// <summary>
    /// Reports what keeps the player from emptying the suitcase in a level: no item, an item without a collider,
    /// or the suitcase or an item scaled to nothing.
    /// </summary>
    public void CheckInspectable(SceneCheck check)
    {
        if (ZeroScaled(Transform, null) is { } flat)
            check.Report(flat.SceneObject, "scale", $"scaled to nothing ({Format(flat.LocalScale)}): the suitcase and its items could not be seen or picked up");
        if (_container is null) return;
        var items = new List<ItemTypeProvider>();
        _container.SceneObject.GetComponentsInChildren(items);
        if (items.Count == 0)
            check.Report(this, "_container", "the suitcase holds no item: its inspection could never end (put an object with an ItemTypeProvider under the container)");
        foreach (var item in items)
        {
            if (item.SceneObject.GetComponentInChildren<Collider>(includeInactive: true) is null)
                check.Report(item.SceneObject, "components", "the item has no collider: it could not be picked up or dropped in a zone");
            if (ZeroScaled(item.Transform, Transform) is { } flatItem)
                check.Report(flatItem.SceneObject, "scale", $"scaled to nothing ({Format(flatItem.LocalScale)}): the item could not be seen or picked up");
        }
    }

    /// <summary>The highest transform from <paramref name="from"/> up to (not including) <paramref name="stop"/> with a zero scale axis.</summary>
    private static Transform? ZeroScaled(Transform from, Transform? stop)
    {
        Transform? found = null;
        for (var t = from; t is not null && t != stop; t = t.Parent)
        {
            var s = t.LocalScale;
            if (MathF.Abs(s.X) < MinScale || MathF.Abs(s.Y) < MinScale || MathF.Abs(s.Z) < MinScale) found = t;
        }
        return found;
    }

    private const float MinScale = 1e-6f;

    private static string Format(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
