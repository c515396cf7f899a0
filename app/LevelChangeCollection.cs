using System.Runtime;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>
/// How the window collects its garbage. Steady play allocates nothing, so the window's garbage comes from level
/// loads: the previous level's objects and what building the next one used. A full blocking collection in the frame
/// a new level is found (a load's frame, drawn behind the level change's black cover) frees it there, so a long
/// session keeps one level's worth of heap instead of the sum of its loads. Between loads the latency mode is
/// sustained low latency: a collection that does come during play (a callback that allocates) runs in the
/// background and never turns into a blocking full one while memory lasts.
/// </summary>
public sealed class LevelChangeCollection : IDisposable
{
    private readonly LevelCompletionWatcher _levels;
    private readonly GCLatencyMode _before;

    public LevelChangeCollection(LevelCompletionWatcher levels)
    {
        _levels = levels;
        _before = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        levels.LevelFound += OnLevelFound;
    }

    /// <summary>Collections made at level changes so far.</summary>
    public int Collections { get; private set; }

    private void OnLevelFound(Container container, SignalBus bus)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Collections++;
    }

    public void Dispose()
    {
        _levels.LevelFound -= OnLevelFound;
        GCSettings.LatencyMode = _before;
    }
}
