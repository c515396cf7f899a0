using System.Globalization;
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;

namespace Vantrel.UI.Windows;

/// <summary>
/// The level's heads-up display: an icon per prohibited item type (growing while such an item is held at the
/// right edge of the screen, pulsing when one is wrongly approved), the accuracy bar and three stars.
/// </summary>
[ContentType]
public sealed class IngameOverlay : WindowBase<IngameOverlay>
{
    /// <summary>Share of the screen width beyond which a held item counts as over the prohibit side.</summary>
    public const float HighlightScreenShare = 0.8f;
    public const int StarSlots = 3;

    [Heading("Prohibited items")]
    [Designer, Required] private SceneObject? _template;
    [Designer, Required] private Transform? _container;

    [Heading("Stars")]
    [Designer, Required] private RectTransform? _filler;
    [Designer] private List<SceneObject> _stars = new();

    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Inject] private Selector _selector = null!;
    [Inject] private GameState _gameState = null!;
    [Inject] private StarsCalculator _starsCalculator = null!;
    [Inject] private Container _instantiator = null!;
    [Inject] private EngineLog _log = null!;
    [Inject] private Fingers _fingers = null!;
    [Inject] private Screen _screen = null!;

    private readonly List<ProhibitedTypeIcon> _icons = new();

    public override void Show()
    {
        base.Show();
        var types = _sortItemsGameHandler.ProhibitedItemTypes;
        for (var i = 0; i < types.Count; i++) AddIcon(types[i]);
        if (_icons.Count > 0)
        {
            _selector.ObjectDeselected.Subscribe(this, static (_, o) => o.OnItemReleased()).AddTo(this);
            SignalBus.GetStream<ItemApprovedWrongSignal>().Subscribe(this, static (s, o) => o.OnApprovedWrong(s)).AddTo(this);
        }

        _gameState.Accuracy.Subscribe(this, static (a, o) => o.ShowAccuracy(a)).AddTo(this);

        if (_stars.Count < StarSlots)
        {
            _log.Error($"IngameOverlay: '_stars' needs {StarSlots} star slots, the template has {_stars.Count}.", this);
            return;
        }
        OnStarsCountChanged(0);
        _starsCalculator.StarsCount.Where(static c => c > 0).Subscribe(this, static (c, o) => o.OnStarsCountChanged(c)).AddTo(this);
    }

    protected override void OnFrameUpdate()
    {
        if (_icons.Count == 0) return;
        var held = _selector.CurrentSelected.CurrentValue;
        if (!held.Exists()) return;
        var provider = held.GetComponent<ItemTypeProvider>();
        if (provider is null) return;
        var fingers = _fingers.Active;
        if (fingers.Count == 0) return;
        var width = _screen.Width;
        if (width <= 0) return;
        var highlighted = fingers[0].ScreenPosition.X / width > HighlightScreenShare;
        for (var i = 0; i < _icons.Count; i++)
        {
            var icon = _icons[i];
            if (provider.IsOfType(icon.Type)) icon.UpdateHighlight(highlighted);
        }
    }

    private void AddIcon(ItemTypeAsset type)
    {
        var copy = TemplateCopies.CopyInto(_instantiator, _template!, _container!);
        if (copy.GetComponent<Image>() is { } image) image.Sprite = type.Icon;
        else _log.Error($"IngameOverlay: the icon template '{_template!.Name}' has no Image.", this);
        _icons.Add(new ProhibitedTypeIcon(type, copy.Transform));
    }

    private void OnItemReleased()
    {
        for (var i = 0; i < _icons.Count; i++) _icons[i].Release();
    }

    private void OnApprovedWrong(ItemApprovedWrongSignal signal)
    {
        var provider = signal.SceneObject.GetComponent<ItemTypeProvider>();
        if (provider is null) return;
        for (var i = 0; i < _icons.Count; i++)
            if (provider.IsOfType(_icons[i].Type)) _icons[i].Pulse();
    }

    private void ShowAccuracy(float accuracy)
    {
        var filler = _filler!;
        var width = filler.Parent is RectTransform bar ? bar.Size.X : 0f;
        filler.SizeDelta = new Vector2(width * accuracy, filler.SizeDelta.Y);
    }

    private void OnStarsCountChanged(int starsCount)
    {
        _log.Info(StarsLine(starsCount), this);
        for (var i = 0; i < StarSlots; i++)
        {
            if (i == starsCount - 1) SetStarFilled(_stars[i], true);
            else if (i > starsCount - 1) SetStarFilled(_stars[i], false);
        }
    }

    // The stars line per count, built once: the count passes the three slots when the accuracy falls back under a
    // threshold and rises past it again, so a few dozen are kept; a count beyond them is formatted when it comes.
    private const int StarsLinesKept = 32;
    private static readonly string[] StarsLines = BuildStarsLines();

    private static string[] BuildStarsLines()
    {
        var lines = new string[StarsLinesKept];
        for (var i = 0; i < lines.Length; i++) lines[i] = FormatStarsLine(i);
        return lines;
    }

    private static string StarsLine(int starsCount) =>
        starsCount >= 0 && starsCount < StarsLines.Length ? StarsLines[starsCount] : FormatStarsLine(starsCount);

    private static string FormatStarsLine(int starsCount) =>
        string.Format(CultureInfo.InvariantCulture, "Stars COunt {0}", starsCount);

    private void SetStarFilled(SceneObject star, bool value)
    {
        var slot = star.Transform;
        if (slot.ChildCount < 2)
        {
            _log.Error($"IngameOverlay: star slot '{star.Name}' needs two children (empty, filled).", this);
            return;
        }
        slot.GetChild(0).SceneObject.SetActive(!value);
        var filled = slot.GetChild(1);
        filled.SceneObject.SetActive(value);
        if (!value) return;
        filled.LocalScale = Vector3.One;
        Tweens.Sequence(filled).Append(filled.TweenScale(2f, 0.3f)).Append(filled.TweenScale(1.5f, 0.1f));
    }

    /// <summary>The icon of one prohibited type, with the highlight value it computed last.</summary>
    private sealed class ProhibitedTypeIcon(ItemTypeAsset type, Transform icon)
    {
        private bool? _highlighted;
        private Tween _scaleTween;

        public ItemTypeAsset Type { get; } = type;

        /// <summary>Grows to 1.5 or shrinks to 1 over 0.1 s when the value differs from the last one computed.</summary>
        public void UpdateHighlight(bool highlighted)
        {
            if (_highlighted == highlighted) return;
            _highlighted = highlighted;
            ScaleTo(highlighted ? 1.5f : 1f, 0.1f);
        }

        /// <summary>Back to 1 over 0.2 s; an icon already at rest at 1 is left as it is, with no tween made.</summary>
        public void Release()
        {
            if (!_scaleTween.IsActive && icon.LocalScale == Vector3.One) return;
            ScaleTo(1f, 0.2f);
        }

        /// <summary>From 1 to 2 in 1 s and back in the next.</summary>
        public void Pulse()
        {
            icon.LocalScale = Vector3.One;
            ScaleTo(2f, 1f).SetLoops(2, LoopMode.Yoyo);
        }

        // A new scale tween replaces the running one, so two never fight over the icon.
        private Tween ScaleTo(float scale, float seconds)
        {
            _scaleTween.Kill();
            return _scaleTween = icon.TweenScale(scale, seconds);
        }
    }
}
