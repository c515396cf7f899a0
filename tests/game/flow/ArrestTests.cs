/*
 * Checks how ArrestController moves soldiers and passenger through an inspection, driven by
 * signals on the game's bus. Checkpoint builds the scene: two soldiers, a passenger whose suitcase
 * holds two weapons and a bomb, the path points, and a controller for which Weapon is the one
 * arrest type. It also starts an inspection, so a test goes straight on to fire signals and read
 * the movers' destinations and look targets. A soldier sent to a fixed point owns a marker object
 * in the scene, while one that follows a transform has none, so marker counts tell the two apart.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Xunit;

namespace Vantrel.Tests.Game.Flow;

public class ArrestTests
{
    private static readonly ItemTypeAsset Weapon = GameObjects.Type("Weapon");
    private static readonly ItemTypeAsset Dangerous = GameObjects.Type("Dangerous");
    /// <summary>
    /// Starting positions of the soldiers; Soldiers[i] begins at Posts[i], which the loops below
    /// rely on.
    /// </summary>
    private static readonly Vector3[] Posts = { new(5f, 0f, 0f), new(6f, 0f, 0f) };

    private sealed class Checkpoint : IDisposable
    {
        public readonly GameScene Game = new();
        public readonly List<CharacterMover> Soldiers;
        public readonly Person Passenger;
        public readonly Suitcase Suitcase;
        public readonly PersonPathPoints Path;
        public readonly SceneObject Gun, Knife, Bomb;
        private readonly SortItemsGameHandler _flow;

        public Checkpoint()
        {
            Soldiers = Posts.Select((p, i) => Character("Soldier" + i, p).AddComponent<CharacterMover>()).ToList();
            var passenger = Character("Passenger", new Vector3(0f, 0f, 2f));
            passenger.AddComponent<CharacterMover>();
            Passenger = passenger.AddComponent<Person>();
            Gun = GameObjects.Item("Gun", Vector3.Zero, Weapon);
            Knife = GameObjects.Item("Knife", Vector3.Zero, Weapon);
            Bomb = GameObjects.Item("Bomb", Vector3.Zero, Dangerous);
            Suitcase = GameObjects.Suitcase(Passenger, Gun, Knife, Bomb);
            Path = GameObjects.Dormant<PersonPathPoints>(
                ("_startPoint", GameObjects.Point("Start", Vector3.Zero)),
                ("_beforeDoorPoint", GameObjects.Point("Door", Vector3.Zero)),
                ("_inspectionPoint", GameObjects.Point("Inspection", Vector3.Zero)),
                ("_endPoint", GameObjects.Point("End", new Vector3(0f, 0f, -10f))),
                ("_arrestedEndPoint", GameObjects.Point("Jail", new Vector3(10f, 0f, -10f))));
            _flow = GameObjects.Dormant<SortItemsGameHandler>(("_currentSuitcase", Suitcase));
            GameObjects.Add<ArrestController>(new SceneObject("Arrests"),
                ("_solders", Soldiers), ("_arrestItemTypes", new List<ItemTypeAsset> { Weapon }),
                ("_signalBus", Game.Bus), ("_sortItemsGameHandler", _flow), ("_personPathPoints", Path));
            Game.Step();
            Game.Bus.Fire(new InspectionStartedSignal(Suitcase));
        }

        /// <summary>A walking character: a navigation agent and an animated model.</summary>
        private static SceneObject Character(string name, Vector3 position)
        {
            // The nested initializer sets Position on the transform the object already has; it
            // doesn't assign a new one.
            var character = new SceneObject(name) { Transform = { Position = position } };
            character.AddComponent<NavAgent>();
            new SceneObject("Model").AddComponent<Animator>().Transform.SetParent(character.Transform);
            return character;
        }

        public void Dispose() => Game.Dispose();
    }

    private static Transform? Destination(CharacterMover mover) => mover.Destination;
    private static Transform? LookTarget(CharacterMover mover) => mover.LookTarget;
    private static CharacterMover MoverOf(Person person) => person.GetComponent<CharacterMover>()!;

    /// <summary>
    /// Markers are parentless, so looking through the scene roots is enough. The name has to equal
    /// the one CharacterMover gives its markers, or the checks for zero would pass without testing
    /// anything.
    /// </summary>
    private static int Markers(EngineHost host) =>
        host.Scenes.ActiveScene.Roots.Count(o => o.Name == "Destination Point" && o.Exists());

    [Fact]
    public void Two_arrest_items_give_one_arrest_aimed_where_the_passenger_stood_first()
    {
        using var c = new Checkpoint();
        c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Bomb)); // dangerous but of no arrest type
        Assert.All(c.Soldiers, s => Assert.Null(Destination(s)));

        c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Gun));
        // A copy of the position, since Vector3 is a value type; it stays put when the passenger
        // is moved on the next line.
        var first = c.Passenger.Transform.Position;
        c.Passenger.Transform.Position = new Vector3(1f, 0f, 1f);
        c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Knife));

        Assert.All(c.Soldiers, s =>
        {
            Assert.Equal(first, Destination(s)!.Position);
            // The walk goes to a fixed point, but the gaze is tied to the passenger's own
            // transform.
            Assert.Same(c.Passenger.Transform, LookTarget(s));
        });
        Assert.Equal(c.Soldiers.Count, Markers(c.Game.Host));

        c.Game.Step(30); // they walk up to where the passenger stood
        // A soldier has to be over half a unit nearer than its post: with the passenger at (0, 0,
        // 2), the first starts about 5.39 away and must get below 4.89, the second about 6.32 and
        // below 5.82.
        for (var i = 0; i < Posts.Length; i++)
            Assert.True(Vector3.Distance(first, c.Soldiers[i].Transform.Position) < Vector3.Distance(first, Posts[i]) - 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_end_the_passenger_walks_out_and_an_arrested_one_is_led_away_by_every_soldier(bool arrested)
    {
        using var c = new Checkpoint();
        if (arrested) c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Gun));
        c.Game.Bus.Fire(new InspectionEndingSignal(c.Suitcase));

        Assert.Same(arrested ? c.Path.ArrestedEndPoint : c.Path.EndPoint, Destination(MoverOf(c.Passenger)));
        Assert.All(c.Soldiers, s =>
        {
            // Without an arrest the expected value is null, as the soldiers were never sent. With
            // one they follow the passenger's transform itself, which is compared by reference.
            Assert.Same(arrested ? c.Passenger.Transform : null, Destination(s));
            Assert.Same(arrested ? c.Passenger.Transform : null, LookTarget(s));
        });
        Assert.Equal(0, Markers(c.Game.Host)); // the soldiers gave theirs up: following, or not sent at all
    }

    [Fact]
    public void The_next_inspection_puts_the_soldiers_back_at_their_posts_and_forgets_the_arrest()
    {
        using var c = new Checkpoint();
        c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Gun));
        c.Game.Bus.Fire(new InspectionEndingSignal(c.Suitcase));
        // Puts the soldiers off their posts, so that standing there again must be the work of the
        // next inspection signal.
        c.Soldiers[0].Transform.Position = new Vector3(9f, 0f, 9f);
        c.Soldiers[1].Transform.Position = new Vector3(8f, 0f, 8f);

        c.Game.Bus.Fire(new InspectionStartedSignal(c.Suitcase));
        c.Game.Step(30); // and they stand there
        for (var i = 0; i < Posts.Length; i++)
        {
            Assert.Equal(Posts[i], c.Soldiers[i].Transform.Position);
            Assert.Null(Destination(c.Soldiers[i]));
            Assert.Null(LookTarget(c.Soldiers[i]));
        }
        Assert.Equal(0, Markers(c.Game.Host)); // none left behind
        Assert.Equal(0, c.Game.Host.Log.ErrorCount);

        // The same passenger can be arrested again in a new inspection.
        c.Game.Bus.Fire(new ItemProhibitedRightSignal(c.Knife));
        // No frame runs between the signal and this check, so the passenger's position is still
        // the one the markers were set to.
        Assert.All(c.Soldiers, s => Assert.Equal(c.Passenger.Transform.Position, Destination(s)!.Position));
    }
}
