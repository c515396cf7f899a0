/*
 * Plays sessions of two levels with the bot and watches the "Hand" object under the level's
 * pointer. The helpers search the loaded scenes again on each call, because a newly loaded level
 * brings new objects.
 */
using Vantrel.Engine;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.App;

public class FirstSortPointerTests
{
    [Fact]
    public void The_hand_shows_at_the_first_suitcase_until_something_is_picked_up_and_never_again_in_the_run()
    {
        using var run = new AutoplayRun(levels: 2);
        Assert.True(run.PlayUntil(() => Hand(run) is not null, 30f));
        var hand = Hand(run)!;
        Assert.True(run.PlayUntil(() => hand.ActiveSelf, 30f), "the hand never showed");
        Assert.True(run.PlayUntil(() => Picked(run), 10f));
        // One more frame gives the pointer time to react to the pick-up before its state is read.
        run.Session.Frame(1f / 60f);
        Assert.False(hand.ActiveSelf);

        var shownAgain = false;
        // The condition notes a sighting and stops at the first one, or else when the session
        // finishes. The verdict is in shownAgain, so the return value is not used.
        run.PlayUntil(() => (shownAgain |= Hand(run)?.ActiveSelf == true) || run.Session.Finished, 600f);
        Assert.False(shownAgain, "the hand came back");
    }

    [Fact]
    public void A_level_left_before_its_first_suitcase_leaves_the_hand_to_the_level_after_it()
    {
        using var run = new AutoplayRun(levels: 2);
        Assert.True(run.PlayUntil(() => Hand(run) is not null, 30f));
        var left = Hand(run)!;
        Assert.False(left.ActiveSelf);
        LevelManager.LoadLevel(LevelManager.CurrentLevel);
        // The reference check keeps the hand of the abandoned level from satisfying the wait.
        Assert.True(run.PlayUntil(() => Hand(run) is { ActiveSelf: true } hand && !ReferenceEquals(hand, left), 30f),
            "the hand never showed in the level loaded again");
    }

    /// <summary>
    /// Null means that no loaded scene has a pointer, or that the pointer has no "Hand" child.
    /// </summary>
    private static SceneObject? Hand(AutoplayRun run)
    {
        foreach (var scene in run.Host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<FirstSortPointer>() is { } pointer) return pointer.Transform.Find("Hand")?.SceneObject;
        return null;
    }

    private static bool Picked(AutoplayRun run)
    {
        foreach (var scene in run.Host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<Selector>() is { } selector && selector.CurrentSelected.CurrentValue is not null) return true;
        return false;
    }
}
