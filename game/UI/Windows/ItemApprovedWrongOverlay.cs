using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>
/// The warning of a wrong approval: blinks, then hides itself after its lifetime. Reusable: once faded out, its
/// blink is ended and its sign's alpha put back, and the factory shows it again on the next wrong approval.
/// </summary>
[ContentType]
public sealed class ItemApprovedWrongOverlay : WindowBase<ItemApprovedWrongOverlay>
{
    public const float BlinkAlpha = 0.3f;
    public const float BlinkSeconds = 0.2f;
    public const int BlinkLoops = 100;

    [Designer] private float _lifeTime = 1f;
    [Designer, Required] private Transform? _tra;
    private readonly Action _hide;
    private Image? _sign;
    private float _signAlpha;
    private Tween _blink;
    [Inject] private EngineLog _log = null!;

    public ItemApprovedWrongOverlay() => _hide = Hide;

    protected override bool Reusable => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        ReserveRoutines(1); // the delayed hide
        _sign = _tra?.GetComponent<Image>();
        if (_sign is not null) _signAlpha = _sign.Alpha;
    }

    public override void Show()
    {
        base.Show();
        if (_sign is { } image)
            _blink = image.TweenAlpha(BlinkAlpha, BlinkSeconds).SetLoops(BlinkLoops, LoopMode.Yoyo);
        else
            _log.Error($"ItemApprovedWrongOverlay: the blinking element '{_tra!.Name}' has no Image.", this);
        // The window's own delayed call: dropped when it is destroyed (its level unloaded) or put away first.
        CallAfter(_lifeTime, _hide);
    }

    protected override void OnPutAway()
    {
        _blink.Kill();
        if (_sign is not null) _sign.Alpha = _signAlpha;
    }
}
