/*
 * Answers right-decision signals by spawning coins at the judged item through the gold overlay
 * window. OnStarted subscribes one handler per signal and OnDestroyed removes them. Both handlers
 * end in Spawn, but a prohibited dangerous item is left out here, as DangerousItemFeedback pays
 * for it.
 */
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.UI.Windows;
using WindowExtensions = Vantrel.Ostrel.UI.Windows.Extensions;

namespace Vantrel;

/// <summary>Pays coins at the item for right decisions: 2 for an approval, 5 for a prohibition of a non-dangerous item.</summary>
[ContentType]
public sealed class RewardGenerator : Component
{
    public const int ApproveReward = 2;
    public const int ProhibitReward = 5;

    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IUiBuilder _uiBuilder = null!;

    /// <summary>
    /// Kept in fields so that OnDestroyed unsubscribes the same delegate instances that OnStarted
    /// subscribed.
    /// </summary>
    private Action<ItemApprovedRightSignal>? _onApprovedRight;
    private Action<ItemProhibitedRightSignal>? _onProhibitedRight;

    protected override void OnStarted()
    {
        _onApprovedRight = s => GenerateRewardForApprove(s.SceneObject);
        _onProhibitedRight = s => GenerateRewardForProhibit(s.SceneObject);
        _signalBus.Subscribe(_onApprovedRight);
        _signalBus.Subscribe(_onProhibitedRight);
    }

    protected override void OnDestroyed()
    {
        // The handlers are null until OnStarted has run.
        if (_onApprovedRight is not null) _signalBus.Unsubscribe(_onApprovedRight);
        if (_onProhibitedRight is not null) _signalBus.Unsubscribe(_onProhibitedRight);
    }

    private void GenerateRewardForApprove(SceneObject item) => Spawn(ApproveReward, item);

    private void GenerateRewardForProhibit(SceneObject item)
    {
        var provider = item.GetComponent<ItemTypeProvider>();
        // An item without an ItemTypeProvider counts as not dangerous and pays the 5 coins.
        if (provider is not null && provider.IsDangerous) return;
        Spawn(ProhibitReward, item);
    }

    private void Spawn(int count, SceneObject item) =>
        WindowExtensions.GetOrCreateWindow<GoldRewardOverlay>(_uiBuilder).SpawnGold(count, item.Transform.Position);
}
