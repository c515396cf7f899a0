/*
 * Showing the window starts two independent timers: an alpha tween on the image of the designed
 * element, and one delayed call that hides the window. A missing image only logs an error, so the
 * window still hides on time.
 */
using Core;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>The warning of a wrong approval: blinks, then hides itself after its lifetime.</summary>
[ContentType]
public sealed class ItemApprovedWrongOverlay : WindowBase<ItemApprovedWrongOverlay>
{
    public const float BlinkAlpha = 0.3f;
    public const float BlinkSeconds = 0.2f;
    /// <summary>
    /// At 0.2 s a loop the blinking covers 20 s; a longer lifetime leaves the warning still for the
    /// rest.
    /// </summary>
    public const int BlinkLoops = 100;

    [Designer, Range(0, 600)] private float _lifeTime = 1f;
    [Designer, Required] private Transform? _tra;
    private readonly Action _hideIfPresent;

    /// <summary>
    /// One delegate is kept for the window's life, so showing it again creates no new one.
    /// </summary>
    public ItemApprovedWrongOverlay() => _hideIfPresent = HideIfPresent;

    public override void Show()
    {
        base.Show();
        if (_tra!.GetComponent<Image>() is { } image)
            image.TweenAlpha(BlinkAlpha, BlinkSeconds).SetLoops(BlinkLoops, LoopMode.Yoyo);
        else
            Host.Log.Error($"ItemApprovedWrongOverlay: the blinking element '{_tra.Name}' has no Image.", this);
        CoroutineRunner.CallWithDelay(_lifeTime, _hideIfPresent);
    }

    private void HideIfPresent()
    {
        // The window may be destroyed before the delay runs out.
        if (this.Exists()) Hide();
    }
}
