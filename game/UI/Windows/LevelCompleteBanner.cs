using System.Globalization;
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel.UI.Windows;

/// <summary>
/// The moment between a completed level and the next: a banner shows the stars earned in this level popping in one
/// by one, the gold earned in it counting up and "Next level in 5…" counting down to the load, with a fanfare.
/// It comes a moment after the completion, so that what the last decision set off (coins, an explosion) is seen
/// first; the countdown still counts from the completion. Texts change only when their number does, from cached
/// strings.
/// </summary>
[ContentType]
public sealed class LevelCompleteBanner : Component
{
    [Designer, Required] private SceneObject? _banner;

    /// <summary>Filled star images, hidden until they pop in; as many as the stars earned are shown.</summary>
    [Designer] private List<SceneObject> _stars = new();

    [Designer, Required] private Text? _goldText;
    [Designer, Required] private Text? _countdownText;

    /// <summary>The countdown's text with {0} for the seconds left.</summary>
    [Designer] private string _countdownFormat = "Next level in {0}…";

    [Designer] private AudioSource? _fanfare;
    [Designer] private AudioSource? _starPop;

    /// <summary>Seconds from the level's completion to the banner.</summary>
    [Designer, NotNegative] private float _showDelay = 1.5f;

    /// <summary>Seconds from the banner's appearance to the first star, and between stars.</summary>
    [Designer, NotNegative] private float _starInterval = 0.45f;

    /// <summary>Seconds the gold takes to count up.</summary>
    [Designer, Positive] private float _goldCountSeconds = 1.5f;

    [Inject] private SignalBus _signalBus = null!;
    [Inject] private GameState _gameState = null!;
    [Inject] private StarsCalculator _starsCalculator = null!;
    [Inject] private GameTime _time = null!;

    private readonly string[] _countdownTexts = new string[(int)MathF.Ceiling(GameInstaller.NextLevelDelaySeconds) + 1];
    private int _goldAtStart;
    private double _completedAt = -1;
    private double _shownAt = -1;
    private int _earnedStars;
    private int _poppedStars;
    private int _shownGold = -1;
    private int _shownSeconds = -1;

    public bool IsShown => _shownAt >= 0;

    protected override void OnStarted()
    {
        for (var i = 0; i < _countdownTexts.Length; i++)
            _countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, _countdownFormat, i);
        _goldAtStart = _gameState.Gold.CurrentValue;
        _banner!.SetActive(false);
        for (var i = 0; i < _stars.Count; i++) _stars[i].SetActive(false);
        _signalBus.SubscribeScoped<LevelCompletedSignal>(_ => OnLevelCompleted()).AddTo(this);
    }

    private void OnLevelCompleted()
    {
        if (_completedAt < 0) _completedAt = _time.Clock;
    }

    private void Show()
    {
        _shownAt = _time.Clock;
        _earnedStars = Math.Clamp(_starsCalculator.StarsCount.CurrentValue, 0, _stars.Count);
        _banner!.SetActive(true);
        _banner.Transform.LocalScale = new Vector3(0.6f);
        _banner.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        if (_fanfare.Exists()) _fanfare.Play();
        Refresh();
    }

    protected override void OnFrameUpdate()
    {
        if (IsShown) Refresh();
        else if (_completedAt >= 0 && GameTime.Covers(_time.Clock - _completedAt, _showDelay)) Show();
    }

    private void Refresh()
    {
        var elapsed = (float)(_time.Clock - _shownAt);
        while (_poppedStars < _earnedStars && elapsed >= _starInterval * (_poppedStars + 1)) PopStar(_stars[_poppedStars++]);

        // Coins of the last decisions may still be flying: count toward the gold as it stands now.
        var earned = Math.Max(0, _gameState.Gold.CurrentValue - _goldAtStart);
        var gold = (int)(earned * Math.Clamp(elapsed / _goldCountSeconds, 0f, 1f));
        if (gold != _shownGold) _goldText!.Value = CountText.Of(_shownGold = gold);

        var left = (float)(GameInstaller.NextLevelDelaySeconds - (_time.Clock - _completedAt));
        var seconds = Math.Clamp((int)MathF.Ceiling(left), 0, _countdownTexts.Length - 1);
        if (seconds != _shownSeconds) _countdownText!.Value = _countdownTexts[_shownSeconds = seconds];
    }

    private void PopStar(SceneObject star)
    {
        star.SetActive(true);
        star.Transform.LocalScale = new Vector3(0.2f);
        Tweens.Sequence(star.Transform).Append(star.Transform.TweenScale(1.3f, 0.18f)).Append(star.Transform.TweenScale(1f, 0.12f));
        if (_starPop.Exists()) _starPop.Play();
    }
}
