using Core;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;
using Vantrel.UI.Windows;

namespace Vantrel;

/// <summary>
/// The level scene's composition root: the game's signals, the game state, the scoring services, the window
/// factory and its window signals, and the two routes (a wrong approval opens a warning; a completed level
/// loads the next one five seconds later).
/// </summary>
[ContentType]
public sealed class GameInstaller : SceneInstaller
{
    private const float NextLevelDelaySeconds = 5f;

    [Designer, Required] private GameState _gameState = null!;

    public override void InstallBindings(Bindings bindings)
    {
        bindings.DeclareSignal<ItemSelectedSignal>();
        bindings.DeclareSignal<ItemDeselectedSignal>();
        bindings.DeclareSignal<ItemApprovedRightSignal>();
        bindings.DeclareSignal<ItemApprovedWrongSignal>();
        bindings.DeclareSignal<ItemProhibitedRightSignal>();
        bindings.DeclareSignal<ItemProhibitedWrongSignal>();
        bindings.DeclareSignal<ItemMissedSignal>();
        bindings.DeclareSignal<InspectionStartedSignal>();
        bindings.DeclareSignal<InspectionEndingSignal>();
        bindings.DeclareSignal<InspectionEndedSignal>();
        bindings.DeclareSignal<LevelCompletedSignal>();

        bindings.BindInstance(_gameState);
        bindings.BindSingle<AccuracyCalculator>().AsSelfAndInterfaces().Eager();
        bindings.BindSingle<StarsCalculator>().AsSelfAndInterfaces();

        bindings.RouteSignal<ItemApprovedWrongSignal>(static (_, container) =>
            container.Resolve<IUiBuilder>().Create<ItemApprovedWrongOverlay>());
        bindings.RouteSignal<LevelCompletedSignal>(static (_, _) =>
            CoroutineRunner.CallWithDelay(NextLevelDelaySeconds, LevelManager.LoadNextLevel));

        bindings.Install<UiBuilderInstaller>();
        bindings.Install<WindowBase<GoldCountOverlay>.Installer>();
        bindings.Install<WindowBase<GoldRewardOverlay>.Installer>();
        bindings.Install<WindowBase<ProhibitedItemsListPopup>.Installer>();
        bindings.Install<WindowBase<ItemSelectedHelpOverlay>.Installer>();
        bindings.Install<WindowBase<IngameOverlay>.Installer>();
        bindings.Install<WindowBase<ItemApprovedWrongOverlay>.Installer>();
    }
}
