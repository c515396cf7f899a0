using System.Globalization;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

[Collection(AllocationCollection.Name)]
public class LevelChangeCollectionTests
{
    /// <summary>
    /// Forty levels with the window's collections at level changes: each change collects once, and the heap it leaves
    /// behind stays within <see cref="Margin"/> of the most the first loads left (their first loads fill the template
    /// caches), so nothing a level makes outlives it: 30 KB a level held on would be past it. The log goes nowhere, as a
    /// sink that kept it would grow with every level; run alone, so that the heap holds only this game's objects
    /// besides the test process's own.
    /// </summary>
    [Fact]
    public void Each_level_change_collects_and_the_heap_it_leaves_does_not_grow_with_the_levels()
    {
        const int Levels = 40;
        GameContentTypes.RegisterAll();
        var options = AppOptions.Parse(["--headless", "--autoplay", "--seed", "1", "--levels", Levels.ToString(CultureInfo.InvariantCulture)]);
        using var session = GameSession.Start(options, ContentStore.FindDefaultRoot(), TextWriter.Null, TextWriter.Null);
        using var collection = new LevelChangeCollection(session.Levels);
        var heaps = new List<long>(2 * Levels);
        session.Levels.LevelFound += (_, _) => heaps.Add(GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes);
        for (var frame = 0; !session.Finished && frame < Levels * 60 * 120; frame++) session.Frame(1f / 60f);
        Assert.True(session.Finished, "the levels did not end");
        Assert.Equal(heaps.Count, collection.Collections);
        Assert.True(heaps.Count >= Levels, $"{heaps.Count} level changes for {Levels} levels");
        var firstLoads = heaps.Skip(2).Take(4).Max();
        var report = string.Join(", ", heaps.Select(h => $"{h / 1024} KB"));
        Assert.True(heaps.Skip(6).All(h => h <= firstLoads + Margin), $"the heap after each level change grew: {report}");
    }

    /// <summary>What the heap after a level change may differ by from one load to another: pools and lists that grew once.</summary>
    private const long Margin = 1024 * 1024;
}
