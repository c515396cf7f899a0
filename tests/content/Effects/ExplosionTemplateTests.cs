using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content.Effects;

public class ExplosionTemplateTests
{
    [Fact]
    public void The_explosion_bursts_on_start_and_is_over_before_its_instance_is_destroyed_three_seconds_later()
    {
        using var f = new GameContentFixture(("Scenes/Boom.scene.json", """{ "objects": [ { "name": "Boom", "template": "Effects/Explosion" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var bursts = new List<ParticleBurst>();
        f.Roots.Single().GetComponentsInChildren(bursts);
        Assert.True(bursts.Count >= 2);
        f.Step(2);
        Assert.All(bursts, b => Assert.True(b.IsPlaying && b.AliveCount > 0));
        f.Step(175);
        Assert.All(bursts, b => Assert.False(b.IsPlaying));
    }
}
