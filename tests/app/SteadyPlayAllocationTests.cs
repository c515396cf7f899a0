using System.Globalization;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

[Collection(AllocationCollection.Name)]
public class SteadyPlayAllocationTests
{
    /// <summary>Frames after a level was found that still count as its load (as the level benchmark counts them).</summary>
    private const int FramesAfterLoad = 2;

    /// <summary>
    /// The frames of the seeded run that still allocate outside Jitter2, with their bytes ("frame: bytes, ..."):
    /// exactly these and no others, none now. A frame that allocates anew, or more, fails the test; so does one that
    /// no longer allocates: take it off the list.
    /// </summary>
    private const string StillAllocating = "";

    /// <summary>The seeded runs: the perfect bot, and two 0.8-accuracy bots whose wrong approvals open warnings.</summary>
    public static TheoryData<string, string> Runs => new()
    {
        { "1", "" },
        { "2", "=0.8" },
        { "3", "=0.8" },
    };

    /// <summary>
    /// The seeded bot plays both levels headless twice (the first run compiles every path); in the second, every
    /// frame outside a level load allocates nothing but what Jitter2 allocates inside its step and for the bodies and
    /// shapes of objects joining the world (<see cref="PhysicsWorld.JitterAllocatedBytes"/>), except the frames listed
    /// in <see cref="StillAllocating"/>.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Steady_play_allocates_nothing_per_frame_outside_level_loads_and_Jitter_but_the_listed_frames(string seed, string accuracy)
    {
        Play(seed, accuracy);
        var offending = string.Join(", ", Play(seed, accuracy));
        Assert.True(offending == StillAllocating,
            "the frames of steady play that allocate outside Jitter2 (frame: bytes) changed:\n  now:      " + offending +
            "\n  expected: " + StillAllocating);
    }

    private static List<string> Play(string seed, string accuracy)
    {
        GameContentTypes.RegisterAll();
        var options = AppOptions.Parse(["--headless", "--autoplay" + accuracy, "--seed", seed, "--levels", "2"]);
        using var session = GameSession.Start(options, ContentStore.FindDefaultRoot(), TextWriter.Null, TextWriter.Null);
        Assert.Null(session.Failure);
        var sinceLoad = 0;
        session.Levels.LevelFound += (_, _) => sinceLoad = 0;
        var offending = new List<string>();
        for (var frame = 0; !session.Finished && frame < 60 * 600; frame++)
        {
            var physics = session.Host.Physics;
            var jitter = physics.JitterAllocatedBytes;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(1f / 60f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A level load may swap the physics world's owner; only a frame within one world is compared.
            var outside = ReferenceEquals(physics, session.Host.Physics) ? bytes - (physics.JitterAllocatedBytes - jitter) : bytes;
            sinceLoad++;
            // The frame that ends the run is where the next level's load would begin.
            if (sinceLoad <= FramesAfterLoad || Loading(session.Host) || session.Finished) continue;
            if (outside != 0) offending.Add(frame.ToString(CultureInfo.InvariantCulture) + ": " + outside.ToString(CultureInfo.InvariantCulture));
        }
        Assert.True(session.Finished, "the two levels did not end");
        return offending;
    }

    private static bool Loading(EngineHost host)
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            if (scene.Name == "Loader") return true;
        return false;
    }
}
