using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel.UI.Windows;

/// <summary>
/// Fades the screen in from black as the level arrives, and out to black over the last moment of the countdown to
/// the next level, so that the load itself happens behind the black (<see cref="ScreenCover"/>). The fade-in runs on
/// unscaled time, so a paused game does not stay dark; the fade-out follows the scaled countdown the load waits for.
/// </summary>
[ContentType]
public sealed class LevelTransitionFade : Component
{
    [Designer, Range(0.01, 2)] private float _fadeInSeconds = 0.45f;
    [Designer, Range(0.01, 2)] private float _fadeOutSeconds = 0.45f;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private GameTime _time = null!;
    [Inject] private ScreenCover _screenCover = null!;

    /// <summary>The fade-out is done this long before the load, so that the last frame drawn before it is black.</summary>
    private const float DarkBeforeLoad = 0.1f;

    private float _startedAt;
    private float _completedAt = -1f;

    protected override void OnStarted()
    {
        _startedAt = _time.UnscaledTime;
        _screenCover.Alpha = 1f;
        _signalBus.SubscribeScoped<LevelCompletedSignal>(_ => OnLevelCompleted()).AddTo(this);
    }

    private void OnLevelCompleted()
    {
        if (_completedAt < 0f) _completedAt = _time.Time;
    }

    protected override void OnFrameUpdate()
    {
        var fadeIn = 1f - (_time.UnscaledTime - _startedAt) / _fadeInSeconds;
        var fadeOut = 0f;
        if (_completedAt >= 0f)
        {
            var left = GameInstaller.NextLevelDelaySeconds - (_time.Time - _completedAt);
            fadeOut = 1f - (left - DarkBeforeLoad) / _fadeOutSeconds;
        }
        _screenCover.Alpha = MathF.Max(fadeIn, fadeOut);
    }
}
