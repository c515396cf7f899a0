using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content.Effects;

public class ExplosionTemplateTests
{
    /// <summary>Wider than this (world units at the close-up distance) a particle hides much of the screen.</summary>
    private const float ScreenFillingSize = 0.3f;

    [Fact]
    public void Every_burst_goes_off_within_half_a_second_big_ones_last_only_a_flash_and_all_are_over_before_the_instance_goes()
    {
        using var f = new GameContentFixture(("Scenes/Boom.scene.json", """{ "objects": [ { "name": "Boom", "template": "Effects/Explosion" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var bursts = new List<ParticleBurst>();
        f.Roots.Single().GetComponentsInChildren(bursts);
        Assert.True(bursts.Count >= 4, "flash, fireball, smoke and debris");
        Assert.Contains(bursts, b => b.Mesh != PrimitiveMesh.Sphere); // debris pieces

        var played = new HashSet<ParticleBurst>();
        var screenFillingFrames = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            f.Step(1);
            foreach (var b in bursts)
            {
                if (b.IsPlaying) played.Add(b);
                foreach (var p in b.Particles)
                    if (p.IsAlive && b.SizeAt(p) > ScreenFillingSize) { screenFillingFrames++; break; }
            }
        }
        Assert.Equal(bursts.Count, played.Count);
        Assert.InRange(screenFillingFrames, 1, 12); // the flash, and only for a fifth of a second

        f.Step(145);
        Assert.All(bursts, b => Assert.False(b.IsPlaying));
    }
}
