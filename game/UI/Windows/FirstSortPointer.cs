using System.Numerics;
using System.Runtime.CompilerServices;
using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals.GameFlow;

namespace Vantrel.UI.Windows;

/// <summary>
/// A first-time hint: at the first suitcase of a run a hand drags, over and over, from one of its items to the
/// tray where that item belongs, until the player picks something up. Shown once per run (per host, known by its clock).
/// </summary>
[ContentType]
public sealed class FirstSortPointer : Component
{
    private static readonly ConditionalWeakTable<GameTime, StrongBox<bool>> ShownOnHost = new();

    [Designer, Required] private RectTransform? _hand;

    /// <summary>Seconds of one drag from the item to the tray, a short rest at each end included.</summary>
    [Designer, Positive] private float _dragSeconds = 1.6f;

    [Inject] private SignalBus _signalBus = null!;
    [Inject] private Selector _selector = null!;
    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private GameTime _time = null!;
    [Inject] private CameraRegistry _cameras = null!;

    private Suitcase? _suitcase;
    private SceneObject? _item;
    private Vector3 _target;
    private float _startedAt;
    private bool _active;
    private StrongBox<bool> _shown = null!;

    protected override void OnStarted()
    {
        _hand!.SceneObject.SetActive(false);
        // The host's entry is taken here, while the level loads: the first take adds to the table, which may allocate.
        _shown = ShownOnHost.GetOrCreateValue(_time);
        if (_shown.Value) return;
        _signalBus.SubscribeScoped<InspectionStartedSignal>(s => Begin(s.Suitcase)).AddTo(this);
        _signalBus.SubscribeScoped<InspectionEndingSignal>(_ => End()).AddTo(this);
        _selector.ObjectSelected.Subscribe(this, static (_, p) => p.End()).AddTo(this);
    }

    private void Begin(Suitcase suitcase)
    {
        if (_shown.Value) return;
        _shown.Value = true;
        _suitcase = suitcase;
        _active = true;
    }

    private void End()
    {
        _active = false;
        _hand!.SceneObject.SetActive(false);
    }

    protected override void OnFrameUpdate()
    {
        if (!_active) return;
        var camera = _cameras.Main;
        if (camera is null || !_suitcase.Exists()) return;
        if (!_item.Exists() || !_item.ActiveInHierarchy)
        {
            if (!PickItem()) return;
            _startedAt = _time.Time;
        }
        var canvas = _hand!.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        var t = (_time.Time - _startedAt) % _dragSeconds / _dragSeconds;
        var move = Math.Clamp((t - 0.15f) / 0.65f, 0f, 1f);
        move = move * move * (3f - 2f * move);
        var from = camera.WorldToScreenPoint(_item!.Transform.Position);
        var to = camera.WorldToScreenPoint(_target);
        var screen = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), move);
        _hand.AnchoredPosition = screen / scale;
        _hand.SceneObject.SetActive(true);
    }

    // The suitcase's first shown item, and the zone it belongs in.
    private bool PickItem()
    {
        _item = null;
        var items = _suitcase!.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].SceneObject.ActiveInHierarchy) continue;
            var prohibited = items[i].IsOneOfTypes(_sortItemsGameHandler.ProhibitedItemTypes);
            var wanted = prohibited ? ItemReceiver.ItemReceiverType.Prohibit : ItemReceiver.ItemReceiverType.Approve;
            var zones = _sortItemsGameHandler.ItemReceivers;
            for (var z = 0; z < zones.Count; z++)
            {
                if (zones[z].Type != wanted || !zones[z].Exists()) continue;
                _item = items[i].SceneObject;
                _target = zones[z].Transform.Position;
                return true;
            }
        }
        return false;
    }
}
