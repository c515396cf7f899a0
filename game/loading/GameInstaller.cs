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
public sealed class GameInstaller : SceneInstaller, ISceneChecked
{
    /// <summary>Seconds between the level's completion and the next level's load.</summary>
    public const float NextLevelDelaySeconds = 5f;

    /// <summary>The level's window types: each gets its signal installer, and each needs its template.</summary>
    private static readonly (Type Type, Action<Bindings> Install)[] Windows =
    [
        Window<GoldCountOverlay>(), Window<GoldRewardOverlay>(), Window<ProhibitedItemsListPopup>(),
        Window<ItemSelectedHelpOverlay>(), Window<IngameOverlay>(), Window<ItemApprovedWrongOverlay>(),
    ];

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

        bindings.RouteSignal<ItemApprovedWrongSignal, IUiBuilder>(static (_, windows) =>
            windows.Create<ItemApprovedWrongOverlay>());
        bindings.RouteSignal<LevelCompletedSignal>(static (_, _) =>
            LevelManager.LoadNextLevelAfter(NextLevelDelaySeconds));

        bindings.Install<UiBuilderInstaller>();
        foreach (var window in Windows) window.Install(bindings);
    }

    public void CheckScene(SceneCheck check)
    {
        foreach (var window in Windows) UiBuilder.CheckTemplate(window.Type, check, this);
    }

    private static (Type, Action<Bindings>) Window<T>() where T : WindowBase<T> =>
        (typeof(T), static bindings => bindings.Install<WindowBase<T>.Installer>());
}
