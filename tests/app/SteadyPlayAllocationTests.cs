using System.Globalization;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

[Collection(AllocationCollection.Name)]
public class SteadyPlayAllocationTests
{
    /// <summary>
    /// The frames of the seeded run that still allocate, Jitter2 included, with their bytes ("frame: bytes, ..."):
    /// exactly these and no others, none now. A frame that allocates anew, or more, fails the test; so does one that
    /// no longer allocates: take it off the list.
    /// </summary>
    private const string StillAllocating = "";

    /// <summary>
    /// The seeded runs: the perfect bot; two 0.8-accuracy bots whose wrong approvals open warnings; one that also lets
    /// the first level's bomb through (its close-up and explosion) and rightly prohibits the second's; and a 0.1-accuracy
    /// bot that lets both bombs through.
    /// </summary>
    public static TheoryData<string, string> Runs => new()
    {
        { "1", "" },
        { "2", "=0.8" },
        { "3", "=0.8" },
        { "11", "=0.8" },
        { "5", "=0.1" },
    };

    /// <summary>
    /// The seeded bot plays both levels headless twice (the first run compiles every path); in the second, every
    /// frame outside a level load allocates nothing, Jitter2's step and the bodies and shapes joining its world
    /// included (they are made at the level's load), except the frames listed in <see cref="StillAllocating"/>.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Steady_play_allocates_nothing_per_frame_outside_level_loads_Jitter_included_but_the_listed_frames(string seed, string accuracy)
    {
        Play(seed, accuracy);
        var frames = Play(seed, accuracy);
        // The run is deterministic, so a frame of the game that allocates does so in every run. On a loaded machine a
        // frame now and then counts a few bytes of the process's own (once seen: 2 KB and 8 KB, at other frames each
        // time, never twice): such a frame is played once more, and only what allocates both times counts.
        if (frames.Count > 0) frames = frames.Intersect(Play(seed, accuracy)).ToList();
        var offending = string.Join(", ", frames);
        Assert.True(offending == StillAllocating,
            "the frames of steady play that allocate (frame: bytes) changed:\n  now:      " + offending +
            "\n  expected: " + StillAllocating);
    }

    /// <summary>
    /// A window's game thread is the first of its process to play, so what an engine thread makes for itself (the
    /// selector's hit buffer, Jitter's penetration solver) must be made at the level's load, not in the frame that
    /// first needs it. After a run on the test's thread has made what the process shares, a first run on a thread of
    /// its own allocates nothing in steady play either (a frame seen allocating is played again on another new thread,
    /// as above).
    /// </summary>
    [Fact]
    public void A_first_run_on_a_new_thread_allocates_nothing_per_frame_outside_level_loads()
    {
        Play("1", "");
        var frames = OnNewThread(() => Play("1", ""));
        if (frames.Count > 0) frames = frames.Intersect(OnNewThread(() => Play("1", ""))).ToList();
        Assert.True(frames.Count == 0, "frames of steady play on a new thread that allocate (frame: bytes): " + string.Join(", ", frames));
    }

    private static List<string> OnNewThread(Func<List<string>> play)
    {
        List<string>? frames = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                frames = play();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("the run on its own thread failed: " + failure);
        return frames!;
    }

    private static List<string> Play(string seed, string accuracy)
    {
        GameContentTypes.RegisterAll();
        var options = AppOptions.Parse(["--headless", "--autoplay" + accuracy, "--seed", seed, "--levels", "2"]);
        using var session = GameSession.Start(options, ContentStore.FindDefaultRoot(), TextWriter.Null, TextWriter.Null);
        Assert.Null(session.Failure);
        var offending = new List<string>();
        for (var frame = 0; !session.Finished && frame < 60 * 600; frame++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(1f / 60f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes; // Jitter2's step included
            if (session.InLevelLoad) continue;
            if (bytes != 0) offending.Add(frame.ToString(CultureInfo.InvariantCulture) + ": " + bytes.ToString(CultureInfo.InvariantCulture));
        }
        Assert.True(session.Finished, "the two levels did not end");
        return offending;
    }
}
