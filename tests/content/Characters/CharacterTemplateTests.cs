using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content.Characters;

public class CharacterTemplateTests
{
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
        Assert.Empty(GameContentFixture.UnresolvedCurvePaths(animator));

        Assert.NotNull(root.GetComponent<CharacterMover>());
        Assert.Equal(passenger, root.GetComponent<Person>() is not null);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_stands_on_its_origin_about_one_metre_seventy_tall(string path, string controller, bool passenger)
    {
        _ = (controller, passenger);
        using var f = new GameContentFixture();
        var (min, max) = MeshBounds.Of(f.Store.LoadTemplate(path));
        Assert.InRange(min.Y, -0.005f, 0.005f);
        Assert.InRange(max.Y, 1.65f, 1.8f);
        Assert.InRange(max.X - min.X, 0.4f, 0.8f);
    }
}
