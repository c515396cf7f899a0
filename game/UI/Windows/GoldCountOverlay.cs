using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>Shows the run's gold and offers the point where flying coins land.</summary>
[ContentType]
public sealed class GoldCountOverlay : WindowBase<GoldCountOverlay>
{
    [Designer, Required] private Transform? _goldDestination;
    [Designer, Required] private Text? _txtGoldCount;
    [Inject] private GameState _gameState = null!;

    /// <summary>The world position of the landing point, read now.</summary>
    public Vector3 GoldDestination => _goldDestination!.Position;

    protected override void OnStarted() =>
        _gameState.Gold.Subscribe(this, static (gold, overlay) => overlay.ShowGold(gold)).AddTo(this);

    private void ShowGold(int gold) => _txtGoldCount!.Value = CountText.Of(gold);
}
