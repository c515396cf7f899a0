/*
 * Checks that picking, dropping and missing an item is answered at once by a sound and a drawn
 * change of shape, and that coin sounds climb in pitch. Two tests let a bot play from a fixed
 * seed, collect what they need inside the PlayUntil condition and judge it after the session has
 * finished. The third wires the feedback components by hand in a GameScene and fires the signals
 * itself. Each test sets a RecordingAudioDevice before the actions whose sounds it counts.
 */
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Tests.App;
using Vantrel.Tests.Core.Audio;
using Vantrel.Tests.Game;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Input;

public class ItemFeedbackTests
{
    /// <summary>Frames within which an action is answered: 0.1 s.</summary>
    private const int AnswerFrames = 6;

    /// <summary>
    /// Pick comes from the selector, while Drop and Miss come from the flow: a Drop is a decision
    /// in either zone, not the mere release of an item.
    /// </summary>
    private enum Act
    {
        Pick,
        Drop,
        Miss,
    }

    /// <summary>An action of the bot and what the item's pose did in the frames after it.</summary>
    private sealed record Answer(Act Action, int Frame, SceneObject Item, MeshPose Pose)
    {
        /// <summary>
        /// One entry per frame, starting with the frame of the action, so index 0 shows whether the
        /// answer was immediate.
        /// </summary>
        public readonly List<Vector3> Scales = new();
        public readonly List<bool> Lingering = new();
        /// <summary>
        /// Taken when the action is reported, as the value the transform must still have in each of
        /// the sampled frames.
        /// </summary>
        public readonly Vector3 LocalScale = Item.Transform.LocalScale;
    }

    [Fact]
    public void Every_pick_up_drop_and_miss_of_a_bot_level_is_seen_and_heard_within_a_tenth_of_a_second_while_the_item_keeps_its_transform()
    {
        using var run = new AutoplayRun(accuracy: 1f, seed: 1); // seed 1 drops an item off the table once
        var device = new RecordingAudioDevice();
        run.Host.Audio.SetDevice(device);
        Selector? selector = null;
        SortItemsGameHandler? flow = null;
        // The selector and the flow exist only once a level is loaded, and the subscriptions below
        // need both, so the bot plays on until they are found.
        Assert.True(run.PlayUntil(() => (selector = Find<Selector>(run)) is not null && (flow = Find<SortItemsGameHandler>(run)) is not null
                                        && run.Host.Time.Time > 1f, 30f));

        // The first call of the condition below only opens frame 0: it stores playsBefore[0] and
        // raises this from -1 to 0.
        var frame = -1; // the frame being played
        var playsBefore = new List<int>(); // plays made before each frame
        var answers = new List<Answer>();
        void Add(Act action, SceneObject item) => answers.Add(new Answer(action, frame, item, item.GetComponent<MeshPose>()!));
        selector!.ObjectSelected.Subscribe(item => Add(Act.Pick, item));
        flow!.DecisionMade.Subscribe(item => Add(Act.Drop, item));
        flow.Missed.Subscribe(item => Add(Act.Miss, item));
        // The condition doubles as the recorder. It samples the poses for the current frame first,
        // then closes that frame by noting the play count and raising the number; in another order
        // the samples and sounds would belong to the wrong frame.
        Assert.True(run.PlayUntil(() =>
        {
            // What the frames of the action and the five after it left to draw.
            foreach (var answer in answers)
                if (frame - answer.Frame is >= 0 and < AnswerFrames)
                {
                    answer.Scales.Add(answer.Pose.Scale);
                    answer.Lingering.Add(answer.Pose.Lingering);
                    Assert.Equal(answer.LocalScale, answer.Item.Transform.LocalScale); // drawn only: the transform never changes
                }
            playsBefore.Add(device.Plays.Count);
            frame++;
            return run.Session.Finished;
        }, 300f), run.OutputTail());

        // Plays made during frame f lie between two neighbouring counts. With playsBefore of 3, 3,
        // 5, frame 0 has none and frame 1 has the two plays at indices 3 and 4.
        IEnumerable<string> Clips(int f) => device.Plays.Skip(playsBefore[f]).Take(playsBefore[f + 1] - playsBefore[f]).Select(p => p.Clip.Path);
        // This and the next check keep the loop from passing on too few actions; a changed seed or
        // bot may lose the one miss.
        Assert.Contains(answers, a => a.Action == Act.Miss);
        Assert.True(answers.Count(a => a.Action == Act.Drop) >= 10);
        foreach (var answer in answers)
        {
            var what = $"{answer.Action} of {answer.Item.Name} in frame {answer.Frame}";
            // An action in the last five frames of the session would have fewer than six samples
            // and fail here, before its scales are judged.
            Assert.True(answer.Scales.Count == AnswerFrames, what);
            switch (answer.Action)
            {
                case Act.Pick:
                    Assert.Contains("Sounds/pick.wav", Clips(answer.Frame));
                    Assert.True(answer.Scales[0].Y > 1f, what + ": the pop starts in the frame of the pick-up");
                    // The pop must reach the held size within the six sampled frames; any of them
                    // may hold the peak.
                    Assert.True(answer.Scales.Max(s => s.Y) >= ItemFeedback.HeldScale, what + $": popped to {answer.Scales.Max(s => s.Y)}");
                    break;
                case Act.Drop:
                    Assert.Contains(Clips(answer.Frame), c => c is "Sounds/approve_ding.wav" or "Sounds/prohibit_buzz.wav");
                    Assert.True(answer.Scales[0].Y < 1f && answer.Scales[0].X > 1f, what + ": squashed at once");
                    // Put away by the game, its meshes stay drawn while they squash; one the game shows again only bounces.
                    Assert.True(answer.Item.ActiveSelf || answer.Lingering[0], what);
                    break;
                case Act.Miss:
                    Assert.Contains("Sounds/thud.wav", Clips(answer.Frame));
                    Assert.True(answer.Scales[0].Y < 1f, what + ": squashed at once");
                    break;
            }
        }
        // Every answer has run out: the poses draw the items as they are and nothing lingers.
        Assert.All(answers, a => Assert.True(a.Pose.IsIdentity || !a.Pose.Exists(), a.Item.Name));
        Assert.Empty(RenderWorld.For(run.Host).Lingering);
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));

        // Repeated sounds never sound twice alike in a row.
        foreach (var clip in new[] { "Sounds/pick.wav", "Sounds/approve_ding.wav" })
        {
            var pitches = device.Plays.Where(p => p.Clip.Path == clip).Select(p => p.Pitch).ToList();
            Assert.True(pitches.Count > 3, clip);
            // Pairs each pitch with the one after it, so a, b, c is checked as (a, b) and (b, c).
            // A pitch may return later, just not twice running.
            Assert.All(pitches.Zip(pitches.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
            Assert.All(pitches, p => Assert.InRange(p, 0.94f, 1.06f));
        }
    }

    [Fact]
    public void Coins_of_a_run_ring_higher_one_after_another_and_the_next_run_starts_again_at_the_bottom()
    {
        using var run = new AutoplayRun(accuracy: 1f, seed: 1);
        var device = new RecordingAudioDevice();
        run.Host.Audio.SetDevice(device);
        var coins = new List<(float Time, float Pitch)>();
        var seen = 0;
        Assert.True(run.PlayUntil(() =>
        {
            // The index seen outlives the call, so each play is looked at once and stamped with
            // the time at which the condition first sees it.
            for (; seen < device.Plays.Count; seen++)
                if (device.Plays[seen].Clip.Path == "Sounds/coin.wav") coins.Add((run.Host.Time.Time, device.Plays[seen].Pitch));
            return run.Session.Finished;
        }, 300f), run.OutputTail());

        Assert.True(coins.Count >= 20);
        var runs = 0;
        for (var i = 0; i < coins.Count; i++)
        {
            // A gap longer than RunResetSeconds starts a new run, as does the first coin. Within a
            // run each pitch must exceed the last until the top, 2^(RunMaxSteps / 12), where it
            // may stay; with 12 steps that would be a pitch of 2.
            var newRun = i == 0 || coins[i].Time - coins[i - 1].Time > GoldRewardOverlay.RunResetSeconds;
            if (newRun)
            {
                runs++;
                Assert.Equal(1f, coins[i].Pitch, 3); // the coin's own pitch
            }
            else Assert.True(coins[i].Pitch > coins[i - 1].Pitch || coins[i - 1].Pitch >= MathF.Pow(2f, GoldRewardOverlay.RunMaxSteps / 12f) - 1e-3f,
                $"coin {i} at {coins[i].Time} s: {coins[i].Pitch} after {coins[i - 1].Pitch}");
        }
        // If each coin were a run of its own, runs would equal coins.Count and the rising pitch
        // would never have been tested; the upper bound rules that out.
        Assert.InRange(runs, 2, coins.Count - 1); // several runs, some of them of more than one coin
    }

    [Fact]
    public void The_answers_draw_nothing_from_the_game_s_random_numbers_and_an_item_shown_again_within_its_drop_only_bounces()
    {
        using var game = new GameScene();
        var device = new RecordingAudioDevice();
        game.Host.Audio.SetDevice(device);
        // Seeded before the components are built, so a number drawn while they are set up would
        // show in the final comparison too.
        game.Host.Random.Reseed(7);
        AudioSource Sound(string name)
        {
            var source = new SceneObject(name).AddComponent<AudioSource>();
            source.Clip = new AudioClip(name, new float[10], 10);
            return source;
        }
        var selector = new SceneObject("Selector").AddComponent<Selector>();
        // No level container supplies the selector and the bus here, so they are set as fields
        // before the component is created.
        GameObjects.Add<ItemFeedback>(new SceneObject("Feedback"), ("_pickSound", Sound("pick")), ("_thudSound", Sound("thud")),
            ("_selector", selector), ("_signalBus", game.Bus));
        GameObjects.Add<DecisionSounds>(new SceneObject("Decision sounds"), ("_approvedRight", Sound("ding")), ("_signalBus", game.Bus));
        var book = Item("Book");
        var phone = Item("Phone");
        game.Step();

        for (var i = 0; i < 5; i++)
        {
            // Pushed straight into the selector's stream, so no camera, finger or collider takes
            // part.
            selector.ObjectSelected.OnNext(book);
            game.Step(3);
            selector.ObjectDeselected.OnNext(book);
            game.Bus.Fire(new ItemApprovedRightSignal(book));
            book.SetActive(false); // as the flow puts a decided item away
            game.Step(2);
            Assert.True(book.GetComponent<MeshPose>()!.Lingering);
            book.SetActive(true);
            game.Bus.Fire(new ItemMissedSignal(phone));
            game.Step(30);
        }
        // A fresh generator with the same seed gives its first value. One draw by the feedback
        // would have moved the game's sequence on, and the two would differ.
        Assert.Equal(new GameRandom(7).Value, game.Host.Random.Value);
        Assert.Equal(5, device.Plays.Count(p => p.Clip.Name == "pick"));
        Assert.Equal(5, device.Plays.Count(p => p.Clip.Name == "thud"));
        Assert.Equal(5, device.Plays.Where(p => p.Clip.Name == "ding").Select(p => p.Pitch).Distinct().Count()); // never alike

        // The last item of a suitcase comes back within the frame of its drop: it bounces in place and nothing lingers.
        var pose = book.GetComponent<MeshPose>()!;
        // The book stays active this time, which at the end of the frame looks the same as being
        // put away and brought back within it.
        game.Bus.Fire(new ItemApprovedRightSignal(book));
        game.Step();
        Assert.False(pose.Lingering);
        Assert.True(pose.Scale.Y < 1f);
        game.StepSeconds(ItemFeedback.BumpSeconds);
        Assert.True(pose.IsIdentity);
        Assert.Empty(RenderWorld.For(game.Host).Lingering);
    }

    /// <summary>
    /// Adds what can be drawn and selected, but no MeshPose; the test expects the item to have one
    /// by its first Lingering check.
    /// </summary>
    private static SceneObject Item(string name)
    {
        var item = GameObjects.Item(name, Vector3.Zero);
        item.AddComponent<MeshRenderer>();
        item.AddComponent<Selectable>();
        return item;
    }

    /// <summary>
    /// Returns the first match among the roots of the loaded scenes and their children, or null
    /// when there is none, which lets a waiting condition ask again on a later frame.
    /// </summary>
    private static T? Find<T>(AutoplayRun run) where T : Component
    {
        foreach (var scene in run.Host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }
}
