/*
 * Checks the path from the boot scene to a level and from one level to the next, and what is
 * carried along. Most tests write four tiny scenes with Game, load the boot scene by index and run
 * frames until the loading, which is spread over several frames, has settled. They then look at
 * the names of the loaded scenes and at the log. The last test plays a whole FlowLevel instead, to
 * follow gold and accuracy into the next scene.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.Tests.Core;
using Vantrel.Tests.Engine.Content;
using Vantrel.Tests.Game.Flow;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Game;

public class LevelLoadingTests
{
    /// <summary>
    /// LevelManager is static, so its level number outlives a test and has to be reset here, or the
    /// outcome would depend on test order.
    /// </summary>
    private static ContentFixture Game()
    {
        GameContentTypes.RegisterAll();
        var f = new ContentFixture()
            .Write("Scenes/Boot.scene.json", """{ "objects": [ { "name": "Boot", "components": [ { "type": "MainGameLoader" } ] } ] }""")
            .Write("Scenes/Shared.scene.json", """{ "objects": [ { "name": "Hall" } ] }""")
            .Write("Scenes/L0.scene.json", """{ "context": { "installers": ["CoreInstaller"] }, "objects": [ { "name": "Level0" } ] }""")
            .Write("Scenes/L1.scene.json", """{ "context": { "installers": ["CoreInstaller"] }, "objects": [ { "name": "Level1" } ] }""");
        // The order sets the build indices: Boot is 0, Shared 1, L0 2 and L1 3. The tests load
        // index 0 and expect index 1 to be active, so a scene put in between would break them.
        f.Open("Scenes/Boot", "Scenes/Shared", "Scenes/L0", "Scenes/L1");
        LevelManager.ResetForNewRun();
        return f;
    }

    private static void Run(ContentFixture f, int frames)
    {
        for (var i = 0; i < frames; i++) f.Host.Frame(1 / 60f);
    }

    private static string[] LoadedNames(EngineHost host) => host.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Boot_loads_level_zero_and_the_shared_scene_with_the_shared_scene_active()
    {
        using var f = Game();
        f.Host.Scenes.LoadImmediately(0);
        Run(f, 20);
        // The array comparison checks the order too: the level comes before the shared scene, and
        // neither Boot nor Loader is left.
        Assert.Equal(new[] { "L0", "Shared" }, LoadedNames(f.Host));
        Assert.Equal(1, f.Host.Scenes.ActiveScene.BuildIndex);
        var unloading = f.Log.Messages().Where(m => m.StartsWith("Unloading")).ToList();
        Assert.NotEmpty(unloading);
        // Boot is the one scene to unload here, so a higher count would mean that something else
        // was loaded with it.
        Assert.All(unloading, m => Assert.Equal("Unloading 1 scenes...", m));
        var frames = f.Log.Entries.Where(e => e.Message.StartsWith("Unloading")).Select(e => e.Time).ToList();
        Assert.Equal(frames.Count, frames.Distinct().Count()); // at most once per frame
    }

    [Fact]
    public void A_later_load_unloads_both_scenes_and_the_next_level_wraps()
    {
        using var f = Game();
        f.Host.Scenes.LoadImmediately(0);
        Run(f, 20);
        // Drops the boot's own "Unloading 1 scenes..." lines, which would make the check for their
        // absence below fail.
        f.Log.Clear();

        LevelManager.LoadNextLevel();
        Assert.Equal(1, LevelManager.CurrentLevel);
        Assert.Contains("Loader", LoadedNames(f.Host)); // the first step ran within the call
        Run(f, 20);
        Assert.Equal(new[] { "L1", "Shared" }, LoadedNames(f.Host));
        // L0 and Shared go together, in one unload of two scenes rather than two unloads of one.
        Assert.Contains("Unloading 2 scenes...", f.Log.Messages());
        Assert.DoesNotContain("Unloading 1 scenes...", f.Log.Messages());

        LevelManager.LoadNextLevel();
        // There are two levels, so the one after level 1 is level 0 again.
        Assert.Equal(0, LevelManager.CurrentLevel);
        Run(f, 20);
        Assert.Equal(new[] { "L0", "Shared" }, LoadedNames(f.Host));
    }

    [Fact]
    public void A_negative_level_is_refused_with_its_message_and_changes_nothing()
    {
        using var f = Game();
        f.Host.Scenes.LoadImmediately(0);
        Run(f, 20);
        var scenes = LoadedNames(f.Host);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LevelManager.LoadLevel(-1));
        Assert.Equal("levelNumber", e.ParamName);
        Assert.StartsWith("Level number can't be lower then zero. Value: -1", e.Message);
        Assert.Equal(0, LevelManager.CurrentLevel);
        // Loading works over several frames, so a load wrongly begun by the refused call would
        // show up in these.
        Run(f, 5);
        Assert.Equal(scenes, LoadedNames(f.Host));
    }
    [Fact]
    public void The_boot_loader_asks_for_level_zero_exactly_one_frame_after_it_starts()
    {
        using var f = Game();
        f.Host.Scenes.LoadImmediately(0);
        Run(f, 1); // the loader starts
        Assert.DoesNotContain("Loader", LoadedNames(f.Host));
        Run(f, 1);
        Assert.Contains("Loader", LoadedNames(f.Host)); // the load's first step ran in this frame
    }

    [Fact]
    public void Gold_and_accuracy_carry_into_the_next_level_and_its_overlays_show_them_at_once()
    {
        LevelManager.ResetForNewRun();
        using var level = new FlowLevel(["Knife"], [["Book", "Knife", "Knife"]], ",\n{ \"name\": \"Rewards\", \"components\": [ { \"type\": \"RewardGenerator\" } ] }");
        var first = level.Scene;
        var state = first.Context!.Container.Resolve<GameState>();
        level.StepSeconds(4.6f);
        var items = level.Flow.CurrentSuitcase!.Items;
        level.Drop(items[0].SceneObject, "Approve"); // right: 2 gold
        level.Drop(items[1].SceneObject, "Approve");
        level.Drop(items[2].SceneObject, "Approve"); // wrong twice: the level ends
        var accuracy = state.Accuracy.Value;
        Assert.Equal(2f / 3f, accuracy, 5); // one right of three, against full accuracy at half right

        // The next scene has the same name, so it is told apart by reference. Waiting for two
        // loaded scenes makes sure that the change is complete before its container is used.
        level.StepUntil(() => level.Scene != first && level.Scene.Name == "FlowLevel" && level.Host.Scenes.LoadedScenes.Count == 2, 10f);
        var next = level.Scene.Context!.Container;
        // The new scene has its own context, yet resolves the very same state object, which is how
        // the values carry over.
        Assert.Same(state, next.Resolve<GameState>());
        Assert.Equal((2, accuracy), (state.Gold.Value, state.Accuracy.Value));
        level.StepSeconds(0.1f);
        var windows = next.Resolve<IUiBuilder>();
        Assert.Equal("2", windows.Get<GoldCountOverlay>()!.Field<Text>("_txtGoldCount").Value);
        var filler = windows.Get<IngameOverlay>()!.Field<RectTransform>("_filler");
        // The filler's width is its parent's width times the accuracy: with 2/3, a parent 300 wide
        // would give 200.
        Assert.Equal(((RectTransform)filler.Parent!).Size.X * accuracy, filler.SizeDelta.X, 3);
    }
}
