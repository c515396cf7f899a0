/*
 * Counts how often the whistle and the sound for a rightly prohibited item play as decision
 * signals are fired on the scene's bus. DecisionSounds is wired to an ArrestController and both
 * share that bus, while a dormant flow object only supplies the current suitcase. The recording
 * device is set and both components are added before the first step and the first signal, so each
 * play is captured.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Tests.Core;
using Vantrel.Tests.Core.Audio;
using Xunit;

namespace Vantrel.Tests.Game.Scoring;

public class DecisionSoundsTests
{
    /// <summary>
    /// The clip takes the source's name, because the recorded plays are told apart by clip name
    /// alone.
    /// </summary>
    private static AudioSource Sound(string name)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = new AudioClip(name, new float[10], 10);
        return source;
    }

    [Fact]
    public void The_whistle_blows_for_each_arrest_and_for_no_suitcase_without_a_passenger()
    {
        using var game = new GameScene();
        var device = new RecordingAudioDevice();
        game.Host.Audio.SetDevice(device);
        var weapon = GameObjects.Type("Weapon");
        var passenger = new SceneObject("Passenger").AddComponent<Person>();
        SceneObject gun = GameObjects.Item("Gun", Vector3.Zero, weapon), knife = GameObjects.Item("Knife", Vector3.Zero, weapon);
        var suitcase = GameObjects.Suitcase(passenger, gun, knife);
        var lone = GameObjects.Item("Lone gun", Vector3.Zero, weapon);
        var unowned = GameObjects.Suitcase(null, lone);
        var flow = GameObjects.Dormant<SortItemsGameHandler>(("_currentSuitcase", suitcase));
        var arrests = GameObjects.Add<ArrestController>(new SceneObject("Arrests"),
            ("_arrestItemTypes", new List<ItemTypeAsset> { weapon }), ("_signalBus", game.Bus),
            ("_sortItemsGameHandler", flow), ("_personPathPoints", GameObjects.Dormant<PersonPathPoints>()));
        GameObjects.Add<DecisionSounds>(new SceneObject("Sounds"),
            ("_prohibitedRight", Sound("right")), ("_arrest", Sound("whistle")),
            ("_arrestController", arrests), ("_signalBus", game.Bus));
        game.Step();
        int Whistles() => device.Plays.Count(p => p.Clip.Name == "whistle");

        game.Bus.Fire(new ItemProhibitedRightSignal(gun));
        game.Bus.Fire(new ItemProhibitedRightSignal(knife)); // the same passenger: no second arrest
        Assert.Equal(1, Whistles());

        game.Bus.Fire(new InspectionStartedSignal(suitcase));
        game.Bus.Fire(new ItemProhibitedRightSignal(knife)); // a new inspection arrests again
        Assert.Equal(2, Whistles());

        // The flow's field and the signal both name the suitcase, so they are changed together;
        // with the signal alone, the flow would still point to the suitcase that has a passenger.
        flow.With("_currentSuitcase", unowned);
        game.Bus.Fire(new InspectionStartedSignal(unowned));
        game.Bus.Fire(new ItemProhibitedRightSignal(lone)); // nobody to arrest: an error, and no whistle
        Assert.Equal(2, Whistles());
        Assert.Equal(1, game.Host.Log.ErrorCount);
        // One for each signal fired: gun, knife, knife again, lone gun. This sound does not depend
        // on an arrest being made.
        Assert.Equal(4, device.Plays.Count(p => p.Clip.Name == "right"));
    }
}
