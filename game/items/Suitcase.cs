using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.Extensions;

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

    public Person? Person => _person;

    /// <summary>The suitcase's items in hierarchy order, as they were active at creation.</summary>
    public IReadOnlyList<ItemTypeProvider> Items => _items;

    protected override void OnCreated()
    {
        _container.SceneObject.GetComponentsInChildren(_items);
        _container.SceneObject.SetActive(false);
        Close(true);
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
        this.CallWithDelay(ContentsDelaySeconds, show ? ShowContents : HideContents);
    }

    private void ShowContents() => _container.SceneObject.SetActive(true);

    private void HideContents() => _container.SceneObject.SetActive(false);
}
