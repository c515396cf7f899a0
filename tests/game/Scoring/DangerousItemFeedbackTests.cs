/*
 * Checks the feedback that follows a decision on a dangerous item: a display with coins when it
 * was rightly prohibited, a blinking bomb and an explosion when it was wrongly approved, and
 * nothing otherwise. Checkpoint builds the level, the item, its passenger and the feedback
 * component. A test then notes the time, fires a signal through Decide and steps the level to
 * moments measured from that time. Most checks come in pairs, one shortly before an event is due
 * and one after it with Slack added, so both early and late events fail.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Tests.Core;
using Vantrel.Tests.GameWindows;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Game.Scoring;

public class DangerousItemFeedbackTests
{
    /// <summary>
    /// Where the item lies when it is decided on. It is far enough from View that positions, and
    /// the screen points of the coins, can't be mistaken for each other.
    /// </summary>
    private static readonly Vector3 Received = new(3f, -1f, 0f);
    private static readonly Vector3 View = new(0f, 2f, 5f);

    // Each wait of a sequence ends on a whole frame, so a step lands up to a frame per wait late.
    private const float Slack = 6 * WindowsFixture.Frame;

    /// <summary>
    /// One level per test, with the parts that the tests look at exposed as fields. Dispose must be
    /// called, which the tests do through using.
    /// </summary>
    private sealed class Checkpoint : IDisposable
    {
        public readonly WindowsFixture Level = new((_, b) => b.BindInstance(GameObjects.Dormant<SortItemsGameHandler>()));
        public readonly Transform ViewPoint;
        public readonly SceneObject Explosion;
        public readonly SceneObject Item;
        public readonly SceneObject Light;
        public readonly Animator PassengerModel;

        public Checkpoint(string typeName = "Dangerous", bool bomb = true)
        {
            Level.Windows.Create<GoldCountOverlay>();
            ViewPoint = GameObjects.Point("View", View);
            // Turned by 30 degrees so that taking over the view point's rotation can be told apart
            // from having no rotation. The item is expected to take it over, the explosion is not.
            ViewPoint.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 30f, 0f));
            Explosion = new SceneObject("Explosion");
            Light = new SceneObject("Light");
            var passenger = new SceneObject("Passenger");
            PassengerModel = new SceneObject("Model").AddComponent<Animator>();
            PassengerModel.Transform.SetParent(passenger.Transform);
            Item = Bomb("Bomb", Received, Light, typeName, bomb);
            var suitcase = GameObjects.Suitcase(passenger.AddComponent<Person>(), Item);
            // The sorting flow doesn't run here, so the suitcase that it would have made current
            // is set by hand; it links the item to its passenger.
            Level.Container.Resolve<SortItemsGameHandler>().With("_currentSuitcase", suitcase);

            var feedback = new SceneObject("Feedback");
            // Inactive until the fields are set and the dependencies injected, so that the
            // component is first activated with everything in place.
            feedback.SetActive(false);
            Level.Container.Inject(feedback.AddComponent<DangerousItemFeedback>()
                .With("_viewPoint", ViewPoint).With("_explosionTemplate", Explosion));
            feedback.SetActive(true);
            Level.Step();
            Level.Log.Clear(); // the scene injected the idle flow too, which lacks the level it never runs
        }

        /// <summary>A dangerous item: its types, a bomb controller blinking the given light, and a camera impulse source.</summary>
        public static SceneObject Bomb(string name, Vector3 at, SceneObject light, string typeName = "Dangerous", bool bomb = true)
        {
            var item = GameObjects.Item(name, at, GameObjects.Type(typeName));
            // Left out when bomb is false, which gives an item that is dangerous by type but has
            // nothing to blink.
            if (bomb) GameObjects.Add<BombController>(item, ("_light", light));
            item.AddComponent<CameraImpulseSource>();
            return item;
        }

        /// <summary>Fires a decision as the flow does: the signal, then the item is hidden in the same frame.</summary>
        public void Decide<T>(T signal) where T : struct, IItemSignal
        {
            // The item is still active while the handlers of the signal run. Hiding it afterwards
            // means that the feedback has to bring it back itself.
            Level.Bus.Fire(signal);
            signal.SceneObject.SetActive(false);
        }

        public float Time => Level.Host.Time.Time;

        /// <summary>
        /// Stops at the first frame at or after the given time, so it may overshoot by up to a
        /// frame, and does nothing if that time has passed.
        /// </summary>
        public void StepUntil(float time)
        {
            while (Time < time) Level.Step();
        }

        /// <summary>The explosions going off: copies of the template, active (the others wait put away).</summary>
        public List<SceneObject> Explosions() =>
            Level.Scene.Roots.Where(o => o.Name == "Explosion" && o != Explosion && o.Exists() && o.ActiveSelf).ToList();

        /// <summary>
        /// Gives an empty list while there is no reward overlay, so a test can ask before the first
        /// coin exists. Inactive children are not counted.
        /// </summary>
        public List<SceneObject> Coins() =>
            Level.Windows.Get<GoldRewardOverlay>()?.Transform.Children.Select(c => c.SceneObject).Where(c => c.Exists() && c.ActiveSelf).ToList() ?? new();

        public void Dispose() => Level.Dispose();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{expected} != {actual}");

    /// <summary>
    /// Compares X and Y only, taking the coin's UI position as pixels; depth has no meaning for
    /// this distance.
    /// </summary>
    private static float ScreenDistance(Camera camera, Vector3 world, Vector3 uiPoint)
    {
        var screen = camera.WorldToScreenPoint(world);
        return Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(uiPoint.X, uiPoint.Y));
    }

    [Fact]
    public void A_rightly_prohibited_dangerous_item_shows_at_the_view_point_pays_ten_coins_from_there_and_hops_back()
    {
        using var c = new Checkpoint();
        var gold = c.Level.State.Gold.Value;
        var t0 = c.Time;
        c.Decide(new ItemProhibitedRightSignal(c.Item));
        Assert.Equal(1, c.Level.Log.Count("DangerousItemFeedback RIGHT"));

        c.StepUntil(t0 + 0.2f + 3 * WindowsFixture.Frame);
        Assert.True(c.Item.ActiveSelf);
        AssertNear(View, c.Item.Transform.Position);
        Assert.True(c.Item.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(c.Item.GetComponent<BoxCollider>()!.Enabled);
        c.StepUntil(t0 + 0.5f);
        // A rotation and its negated quaternion are the same orientation, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(c.ViewPoint.Rotation, c.Item.Transform.Rotation)) > 0.9999f); // faces the player

        // Two frames before the coins are due there must be none. The loop that follows stops at
        // the first frame with coins, because they fly off and their centre would soon no longer
        // show where they started; if none come, it ends at the deadline and the count fails.
        c.StepUntil(t0 + 0.9f - 2 * WindowsFixture.Frame);
        Assert.Empty(c.Coins());
        while (c.Coins().Count == 0 && c.Time < t0 + 0.9f + Slack) c.Level.Step();
        var coins = c.Coins();
        Assert.Equal(10, coins.Count);
        // The coins start around the view point's screen point (they have flown one frame), not the prohibit zone's.
        var centre = coins.Aggregate(Vector3.Zero, (sum, coin) => sum + coin.Transform.Position) / coins.Count;
        var fromView = ScreenDistance(c.Level.Camera, View, centre);
        var fromZone = ScreenDistance(c.Level.Camera, Received, centre);
        // Both distances are needed: close to the view point alone would not rule out a zone that
        // happened to lie near it on the screen.
        Assert.True(fromView < 25f && fromZone > 100f, $"coins {fromView} px from the view point, {fromZone} px from the zone");

        c.StepUntil(t0 + 2.5f + Slack);
        // The item ends as the decision left it, hidden and at its old position, so the feedback
        // leaves no trace on it.
        Assert.False(c.Item.ActiveSelf);
        AssertNear(Received, c.Item.Transform.Position);
        Assert.Empty(c.Explosions());
        // The gold is checked only after the coins have had time to arrive.
        c.Level.StepSeconds(3f);
        Assert.Equal(gold + 10, c.Level.State.Gold.Value);
        Assert.Empty(c.Level.Errors);
    }

    [Fact]
    public void A_wrongly_approved_dangerous_item_frightens_its_passenger_blinks_and_explodes_after_about_one_and_a_half_seconds()
    {
        using var c = new Checkpoint();
        var t0 = c.Time;
        c.Decide(new ItemApprovedWrongSignal(c.Item));
        Assert.Equal(1, c.Level.Log.Count("DangerousItemFeedback WRONG"));
        Assert.False(c.Light.ActiveSelf);

        c.StepUntil(t0 + 0.4f + Slack);
        Assert.True(c.Light.ActiveSelf);
        Assert.True(c.PassengerModel.ApplyRootMotion); // jumping away
        // One frame before the explosion is due, neither it nor the camera impulse may have
        // started.
        c.StepUntil(t0 + 1.4f - WindowsFixture.Frame);
        Assert.Empty(c.Explosions());
        Assert.Empty(RenderWorld.For(c.Level.Host).Impulses);

        c.StepUntil(t0 + 1.4f + Slack);
        var explosion = Assert.Single(c.Explosions());
        AssertNear(View, explosion.Transform.Position);
        // The view point is turned, so this shows that the explosion takes over its position only.
        Assert.Equal(Quaternion.Identity, explosion.Transform.Rotation);
        Assert.Single(RenderWorld.For(c.Level.Host).Impulses);
        Assert.False(c.Item.ActiveSelf);
        AssertNear(Received, c.Item.Transform.Position);
        Assert.Empty(c.Coins());

        // Three seconds after going off, the copy must be inactive but still exist, as the next
        // check confirms.
        c.Level.StepSeconds(3f + 2 * WindowsFixture.Frame);
        Assert.Empty(c.Explosions());
        Assert.False(explosion.IsDestroyed); // put away for the next one
        Assert.Empty(c.Level.Errors);
    }

    /// <summary>
    /// The first two rows pair the right name with decisions that call for no feedback. The last
    /// two pair decisions that do call for it with a lower-case name.
    /// </summary>
    public static TheoryData<string, string> Quiet => new()
    {
        { "Dangerous", nameof(ItemApprovedRightSignal) },
        { "Dangerous", nameof(ItemProhibitedWrongSignal) },
        { "dangerous", nameof(ItemProhibitedRightSignal) },
        { "dangerous", nameof(ItemApprovedWrongSignal) },
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void Other_decisions_and_items_not_named_exactly_dangerous_get_no_feedback(string typeName, string signal)
    {
        using var c = new Checkpoint(typeName);
        // Each signal is a struct type of its own and Decide is generic over it, so the name has
        // to be turned into a typed call here.
        switch (signal)
        {
            case nameof(ItemApprovedRightSignal): c.Decide(new ItemApprovedRightSignal(c.Item)); break;
            case nameof(ItemProhibitedWrongSignal): c.Decide(new ItemProhibitedWrongSignal(c.Item)); break;
            case nameof(ItemProhibitedRightSignal): c.Decide(new ItemProhibitedRightSignal(c.Item)); break;
            default: c.Decide(new ItemApprovedWrongSignal(c.Item)); break;
        }
        c.Level.StepSeconds(3f);
        Assert.DoesNotContain(c.Level.Log.Messages(), m => m.StartsWith("DangerousItemFeedback"));
        Assert.False(c.Item.ActiveSelf);
        // Compared exactly, unlike in the feedback tests: the item must not have been moved at
        // all.
        Assert.Equal(Received, c.Item.Transform.Position);
        Assert.Empty(c.Explosions());
    }

    [Fact]
    public void A_dangerous_item_without_a_bomb_controller_is_reported_and_left_alone()
    {
        using var c = new Checkpoint(bomb: false);
        c.Decide(new ItemApprovedWrongSignal(c.Item));
        // Two seconds reach well past the 1.4 s at which a working bomb would have exploded.
        c.Level.StepSeconds(2f);
        Assert.Equal(1, c.Level.Log.Count("DangerousItemFeedback: dangerous item 'Bomb' has no BombController."));
        Assert.False(c.Item.ActiveSelf);
        Assert.Equal(Received, c.Item.Transform.Position);
        Assert.Empty(c.Explosions());
    }
    [Fact]
    public void Two_dangerous_items_wrongly_approved_a_tenth_of_a_second_apart_each_blink_and_explode()
    {
        using var c = new Checkpoint();
        var secondLight = new SceneObject("Light 2");
        var secondAt = Received + Vector3.UnitX;
        // Has its own light, so the test can tell whether both bombs blink or one of them does so
        // alone.
        var second = Checkpoint.Bomb("Bomb 2", secondAt, secondLight);
        var t0 = c.Time;
        c.Decide(new ItemApprovedWrongSignal(c.Item));
        c.StepUntil(t0 + 0.1f);
        c.Decide(new ItemApprovedWrongSignal(second));

        // The second decision came 0.1 s later and the light follows after about 0.4 s, so both
        // must be lit by 0.5 s.
        c.StepUntil(t0 + 0.5f + Slack);
        Assert.True(c.Light.ActiveSelf && secondLight.ActiveSelf);
        var explodedAt = new List<float>();
        while (c.Time < t0 + 1.5f + Slack)
        {
            c.Level.Step();
            // Notes the time whenever the number of active explosions grows. This works because an
            // explosion stays active for about three seconds, so the first is still counted when
            // the second begins.
            if (c.Explosions().Count > explodedAt.Count) explodedAt.Add(c.Time);
        }
        Assert.Equal(2, explodedAt.Count);
        // Both run through the same waits, so the gap between the explosions must equal the gap
        // between the decisions.
        Assert.Equal(0.1f, explodedAt[1] - explodedAt[0], 3);
        Assert.Equal(2, RenderWorld.For(c.Level.Host).Impulses.Count);
        Assert.False(c.Item.ActiveSelf || second.ActiveSelf);
        // Each item must return to its own place; a position shared between the two runs would put
        // one of them at the other's.
        Assert.Equal((Received, secondAt), (c.Item.Transform.Position, second.Transform.Position));
        Assert.Equal(2, c.Level.Log.Count("DangerousItemFeedback WRONG"));
        Assert.Empty(c.Level.Errors);
    }
}
