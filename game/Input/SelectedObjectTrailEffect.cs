using R3;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Keeps a trail-carrying object on the most recently selected item. It jumps to each new item with its trail
/// cleared, so that no streak is drawn from the old place, and keeps following the item after release.
/// </summary>
[ContentType]
public sealed class SelectedObjectTrailEffect : Component
{
    /// <summary>The object moved onto the item; it carries the trail renderer.</summary>
    [Designer, Required] private Transform? _trailEffectTransform;

    [Inject] private Selector? _selector;
    [Inject] private EngineLog _log = null!;
    [Inject] private TickStreams _ticks = null!;

    private Transform? _target;

    protected override void OnStarted()
    {
        if (!_trailEffectTransform.Exists() || _selector is null)
        {
            _log.Error($"SelectedObjectTrailEffect on '{Transform.Path}' needs a trail effect transform and a selector.", this);
            return;
        }
        _selector.CurrentSelected
            .Where(static item => item.Exists())
            .Subscribe(this, static (item, self) => self.JumpTo(item!.Transform))
            .AddTo(this);
        _ticks.Frames
            .Where(this, static (_, self) => self._target.Exists() && self._trailEffectTransform.Exists())
            .Subscribe(this, static (_, self) => self._trailEffectTransform!.Position = self._target!.Position)
            .AddTo(this);
    }

    private void JumpTo(Transform target)
    {
        _target = target;
        var trail = _trailEffectTransform!.GetComponent<TrailRenderer>();
        _trailEffectTransform.Position = target.Position;
        trail?.Clear();
    }
}
