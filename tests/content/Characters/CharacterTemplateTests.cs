/*
 * Checks the passenger and soldier templates, first as loaded and then as live objects. Tests of
 * structure and size read the template straight from the fixture's store. Tests of jumping and
 * walking put it alone in a small scene, load that as scene 0 and advance it in frames of 1/60 s.
 * Each case builds its own fixture, so no state passes from one to the next.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content.Characters;

public class CharacterTemplateTests
{
    /// <summary>
    /// Template path, expected animator controller, and whether it is a passenger. The flag works
    /// both ways: a passenger must have JumpAwayTrigger and a Person component, and the soldier
    /// must have neither. The three passenger models share one controller, so its curve paths must
    /// resolve in all of them.
    /// </summary>
    public static TheoryData<string, string, bool> Characters => new()
    {
        { "Characters/Passenger", "Animation/Passenger", true },
        { "Characters/PassengerB", "Animation/Passenger", true },
        { "Characters/PassengerC", "Animation/Passenger", true },
        { "Characters/Soldier", "Animation/Soldier", false },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_walks_with_an_agent_and_animates_its_model(string path, string controller, bool passenger)
    {
        using var f = new GameContentFixture();
        var root = f.Store.LoadTemplate(path);
        Assert.NotNull(root.GetComponent<NavAgent>());
        var model = root.Transform.Find("Model");
        Assert.NotNull(model);
        var animator = model.SceneObject.GetComponent<Animator>();
        Assert.NotNull(animator);
        Assert.Equal(controller, animator.ControllerAsset?.Path);
        Assert.True(animator.HasParameter("Speed"));
        Assert.Equal(passenger, animator.HasParameter("JumpAwayTrigger"));
        // A clip finds its targets by path, so renaming a model part without the clip leaves a
        // curve that names no object.
        Assert.Empty(GameContentFixture.UnresolvedCurvePaths(animator));

        Assert.NotNull(root.GetComponent<CharacterMover>());
        Assert.Equal(passenger, root.GetComponent<Person>() is not null);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_stands_on_its_origin_about_one_metre_seventy_tall(string path, string controller, bool passenger)
    {
        // The shared table supplies three values; the discard marks the two this test has no use
        // for.
        _ = (controller, passenger);
        using var f = new GameContentFixture();
        var (min, max) = MeshBounds.Of(f.Store.LoadTemplate(path));
        Assert.InRange(min.Y, -0.005f, 0.005f);
        Assert.InRange(max.Y, 1.65f, 1.8f);
        Assert.InRange(max.X - min.X, 0.4f, 0.8f);
    }

    [Theory]
    [InlineData("Characters/Passenger")]
    [InlineData("Characters/PassengerB")]
    [InlineData("Characters/PassengerC")]
    public void A_passenger_who_jumps_away_lands_aside_with_the_model_back_at_rest(string path)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces stay plain
        // JSON.
        using var f = new GameContentFixture(("Scenes/Jump.scene.json", $$"""{ "objects": [ { "name": "P", "template": "{{path}}", "position": [1, 0, 2] } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var passenger = f.Roots.Single();
        var model = passenger.Transform.Find("Model")!;
        f.Step(2);

        passenger.GetComponent<Person>()!.JumpAway();
        // 200 frames are about 3.3 s, time for the whole jump.
        f.Step(200);
        Assert.True(Vector3.Distance(passenger.Transform.Position, new Vector3(1, 0, 2)) > 0.5f, $"passenger only reached {passenger.Transform.Position}");
        Assert.InRange(passenger.Transform.Position.Y, -0.01f, 0.01f);
        // The comparison is exact: the root keeps the distance travelled, and the model must end
        // with no offset left from it.
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_sent_somewhere_walks_there_bobbing_and_stands_still_on_arrival(string path, string controller, bool passenger)
    {
        _ = (controller, passenger);
        using var f = new GameContentFixture(("Scenes/Walk.scene.json", $$"""{ "objects": [ { "name": "C", "template": "{{path}}" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var character = f.Roots.Single();
        var body = character.Transform.Find("Model")!.Find("Body")!;
        character.GetComponent<CharacterMover>()!.SetDestination(new Vector3(0, 0, -3));

        // The peak is sampled after every frame, because a single reading could fall at the bottom
        // of a bob.
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Step(1);
            highest = MathF.Max(highest, body.LocalPosition.Y);
        }
        Assert.True(highest > 0.02f, $"the body bobbed only {highest} m");
        // With the 60 frames above this makes 300, or 5 s for 3 m, so a character averaging less
        // than about 0.58 m/s fails.
        f.Step(240);
        Assert.True(Vector3.Distance(character.Transform.Position, new Vector3(0, 0, -3)) < 0.1f, $"stopped at {character.Transform.Position}");
        Assert.Equal("Idle", character.GetComponentInChildren<Animator>()!.CurrentStateName);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
