using System.Numerics;
using Jitter2;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public class PairTableTests
{
    [Fact]
    public void The_pair_table_starts_small_and_grows_by_jitters_rule_when_crowded()
    {
        using var f = new PhysicsFixture();
        f.Table(topY: 1f);
        var item = f.Box("Item", new Vector3(0f, 1.5f, 0f));
        f.Step();
        Assert.Equal(PairTableSize.InitialSlots, f.World.World.DynamicTree.HashSetInfo.Item1);

        // Forty boxes made in one spot, far from the table, overlap each other: 780 pairs, over half the table.
        for (var i = 0; i < 40; i++) f.Box($"Box {i}", new Vector3(50f + 0.01f * (i % 5), 0.01f * i, 0.01f * (i / 5)));
        f.Step();
        var (slots, pairs) = f.World.World.DynamicTree.HashSetInfo;
        Assert.True(pairs > 512, $"{pairs} pairs");
        Assert.Equal(new World().DynamicTree.HashSetInfo.Item1, slots); // where a stock world's table starts

        f.StepSeconds(2f);
        Assert.Equal(1.1f, item.Transform.Position.Y, 0.02f);
    }
}
