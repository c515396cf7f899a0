using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.App;
using Vantrel.Bench.Results;
using Vantrel.Engine;

namespace Vantrel.Bench.Level;

/// <summary>
/// Benchmarks of the real level played by the bot, each against its floor in the same run:
/// <c>level</c>: a seeded two-level bot run; every frame's time by bot phase, and every 20th frame outside a level
/// load a raw Jitter2 mirror of the world (<see cref="RawMirror"/>) stepped for the floor; the allocation by bot phase
/// from one more run without the mirror (built and stepped on the same thread between frames, it leaves a few of our
/// frames allocating that do not without it);
/// <c>scaling</c>: 10, 100 and 1,000 boxes resting beside the checkpoint, spread out or in piles of five, our frame
/// against Jitter's own step and the mirror's.
/// </summary>
internal static class LevelBenchmark
{
    public const string Command = "level";
    public const float Step = AppRunner.HeadlessFrame;
    private const int FloorEvery = 20;

    public static int Run(string[] args)
    {
        GameContentTypes.RegisterAll();
        var mode = args.Length > 0 ? args[0] : "level";
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        Console.WriteLine($"(machine: {Environment.ProcessorCount} processors, load shared with other work; medians of this run)");
        switch (mode)
        {
            case "level":
                WarmUp(seed);
                var allocation = PlayLevels(seed, mirror: false).Phases;
                PlayLevels(seed, mirror: true, allocation);
                return 0;
            case "scaling":
                WarmUp(seed);
                Scaling(seed);
                return 0;
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- level [level|scaling] [seed]");
                return 2;
        }
    }

    private static GameSession Start(int seed, int? levels)
    {
        var args = new List<string> { "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture) };
        if (levels is { } l) args.AddRange(["--levels", l.ToString(CultureInfo.InvariantCulture)]);
        return GameSession.Start(AppOptions.Parse(args), ContentStore.FindDefaultRoot(), TextWriter.Null, Console.Error);
    }

    /// <summary>
    /// Plays the run ten times before the timed one. A short run meets much code still on its way up the JIT's tiers
    /// (its frames take several times as long, and reach their pace only after some runs, with plateaus on the way);
    /// the timed run meets optimised code, as a session of some minutes does. The warm-up medians are printed.
    /// </summary>
    private static void WarmUp(int seed)
    {
        const int Runs = 10;
        var medians = new List<double>();
        for (var i = 0; i < Runs; i++) medians.Add(PlayLevels(seed, mirror: true).Median);
        Console.WriteLine($"(warm-up runs, median frame: {string.Join(", ", medians.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))} us)");
    }

    /// <summary>
    /// Plays the seeded run, with the mirror's floor every 20th frame or without it; returns the median frame outside
    /// level loads and the frames by phase. With <paramref name="allocation"/> (the phases of a run without the
    /// mirror) it prints the figures, the allocation taken from those phases.
    /// </summary>
    private static (double Median, Dictionary<BotPhase, FrameStats> Phases) PlayLevels(int seed, bool mirror,
        Dictionary<BotPhase, FrameStats>? allocation = null)
    {
        using var session = Start(seed, levels: 2);
        var classifier = new PhaseClassifier(session);
        var phases = Enum.GetValues<BotPhase>().ToDictionary(p => p, _ => new FrameStats());
        var play = new FrameStats();
        var jitter = new FrameStats();
        var outside = new FrameStats();
        var floor = new FrameStats();
        var ourTableFloor = new FrameStats();
        var frame = 0;
        while (!session.Finished && frame < 60 * 600)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Frame(Step);
            var micro = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The frame that ends the run is where the next level's load would begin.
            var phase = classifier.Classify();
            phases[phase].Add(micro, bytes);
            frame++;
            if (phase == BotPhase.LevelLoad) continue;
            play.Add(micro, bytes);
            var world = session.Host.Physics.World;
            var jitterMicro = JitterMicroseconds(world);
            jitter.Add(jitterMicro, 0);
            outside.Add(micro - jitterMicro, 0);
            if (!mirror || frame % FloorEvery != 0) continue;
            // Both floors from the same state, in turns first, so that neither always runs on a warmer cache.
            var stockFirst = frame / FloorEvery % 2 == 0;
            if (stockFirst) floor.Add(RawMirror.MedianStepMicroseconds(world), 0);
            ourTableFloor.Add(RawMirror.MedianStepMicroseconds(world, ourPairTable: true), 0);
            if (!stockFirst) floor.Add(RawMirror.MedianStepMicroseconds(world), 0);
        }
        if (allocation is null) return (play.Median, phases);
        Console.WriteLine($"Full level: seed {seed}, two levels, {frame} frames, {session.Host.Time.Time:0.0} s of game time");
        Console.WriteLine($"  our frame (bot + engine), median {play.Median:0.0} us, 90th percentile {play.Percentile(0.9):0.0} us (level loads apart)");
        Console.WriteLine($"  Jitter's own step inside it, median {jitter.Median:0.0} us; the rest of the frame (our engine and game), median {outside.Median:0.0} us");
        Console.WriteLine($"  floor: stock raw Jitter2 mirror of the same bodies and awake state, median {floor.Median:0.0} us over {floor.Frames} samples");
        Console.WriteLine($"  floor with our pair-table start ({PairTableSize.InitialSlots:N0} slots instead of Jitter's 16,384), median {ourTableFloor.Median:0.0} us");
        Console.WriteLine($"  our frame / floor: {play.Median / floor.Median:0.00}x (goal <= 1.3x); / floor with our pair-table start: {play.Median / ourTableFloor.Median:0.00}x");
        Console.WriteLine();
        Console.WriteLine("  phase               frames  median us  bytes/frame  allocating frames  most bytes in a frame (bytes: a run without the mirror)");
        foreach (var (phase, stats) in phases)
        {
            var bytes = allocation[phase];
            Console.WriteLine($"  {phase,-18} {stats.Frames,7} {stats.Median,10:0.0} {bytes.BytesPerFrame,12:0.0} {bytes.AllocatingFrames,18} {bytes.MaxBytes,22}");
        }
        new ResultsFile("level-level", "The real level against raw Jitter2")
            .Note(string.Create(CultureInfo.InvariantCulture,
                $"`level level {seed}`: the seeded two-level bot run after ten warm-up runs, {frame} frames, {session.Host.Time.Time:0.0} s of game time; level loads apart. The floors are raw Jitter2 worlds built from the same bodies every {FloorEvery}th frame."))
            .Table(["figure", "median us", "to our frame"],
            [
                ["our frame (bot, engine, game)", ResultsFile.Number(play.Median), "1.00x"],
                ["Jitter's own step inside it", ResultsFile.Number(jitter.Median), Ratio(jitter.Median, play.Median)],
                ["the rest of our frame", ResultsFile.Number(outside.Median), Ratio(outside.Median, play.Median)],
                ["floor: stock raw Jitter2 (goal: our frame at most 1.3x)", ResultsFile.Number(floor.Median), Ratio(floor.Median, play.Median)],
                [$"floor with our pair-table start ({PairTableSize.InitialSlots:N0} slots)", ResultsFile.Number(ourTableFloor.Median), Ratio(ourTableFloor.Median, play.Median)],
            ])
            .Note(string.Create(CultureInfo.InvariantCulture, $"Our frame to the stock floor: {play.Median / floor.Median:0.00}x; to the floor with our pair-table start: {play.Median / ourTableFloor.Median:0.00}x. Bytes come from one more run without the mirror."))
            .Table(["phase", "frames", "median us", "bytes/frame", "allocating frames", "most bytes in a frame"],
                phases.Select(p => (IReadOnlyList<string>)
                [
                    p.Key.ToString(), p.Value.Frames.ToString(CultureInfo.InvariantCulture), ResultsFile.Number(p.Value.Median),
                    ResultsFile.Number(allocation[p.Key].BytesPerFrame), allocation[p.Key].AllocatingFrames.ToString(CultureInfo.InvariantCulture),
                    allocation[p.Key].MaxBytes.ToString(CultureInfo.InvariantCulture),
                ]))
            .Save(Console.Out);
        return (play.Median, phases);
    }

    private static string Ratio(double value, double of) => ResultsFile.Number(value / of, 2) + "x";

    private static double JitterMicroseconds(Jitter2.World world)
    {
        var sum = 0.0;
        foreach (var t in world.DebugTimings) sum += t;
        return sum * 1000.0;
    }

    private static void Scaling(int seed)
    {
        var rows = new List<IReadOnlyList<string>>();
        Console.WriteLine("Items resting beside the checkpoint (boxes of 0.2 m), the bot playing level 0 meanwhile");
        Console.WriteLine("  items  layout   our frame us  Jitter's step us  floor (mirror) us  engine share us  per item us");
        foreach (var count in new[] { 10, 100, 1000 })
            foreach (var piled in new[] { false, true })
            {
                using var session = Start(seed, levels: null);
                // Into the first inspection, then the boxes; they settle for three seconds.
                for (var i = 0; i < 60 * 6; i++) session.Frame(Step);
                AddBoxes(count, piled);
                for (var i = 0; i < 60 * 3; i++) session.Frame(Step);
                var ours = new FrameStats();
                var jitter = new FrameStats();
                var floor = new FrameStats();
                var world = session.Host.Physics.World;
                for (var i = 0; i < 300; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    session.Frame(Step);
                    ours.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds, 0);
                    jitter.Add(JitterMicroseconds(world), 0);
                    if (i % 60 == 0) floor.Add(RawMirror.MedianStepMicroseconds(world), 0);
                }
                var share = ours.Median - jitter.Median;
                Console.WriteLine($"  {count,5}  {(piled ? "piles" : "spread"),-7} {ours.Median,13:0.0} {jitter.Median,17:0.0} {floor.Median,18:0.0} {share,16:0.0} {share / count,12:0.000}");
                rows.Add([count.ToString(CultureInfo.InvariantCulture), piled ? "piles of five" : "spread", ResultsFile.Number(ours.Median),
                    ResultsFile.Number(jitter.Median), ResultsFile.Number(floor.Median), ResultsFile.Number(share), ResultsFile.Number(share / count, 3)]);
            }
        new ResultsFile("level-scaling", "Resting items beside the checkpoint")
            .Note($"`level scaling {seed}`: boxes of 0.2 m added beside the checkpoint while the bot plays level 0; medians of 300 frames.")
            .Table(["items", "layout", "our frame us", "Jitter's step us", "floor (raw mirror) us", "engine share us", "per item us"], rows)
            .Save(Console.Out);
    }

    /// <summary>Boxes on the floor beyond the missed zone, a grid of single boxes or of piles five high.</summary>
    private static void AddBoxes(int count, bool piled)
    {
        const float size = 0.2f;
        var perPile = piled ? 5 : 1;
        var columns = 24;
        for (var i = 0; i < count; i++)
        {
            var spot = i / perPile;
            var level = i % perPile;
            var box = new SceneObject("Resting box " + i);
            box.Transform.Position = new Vector3(5f + spot % columns * 0.35f, size / 2f + level * size, -14f + spot / columns * 0.35f);
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(size);
            box.AddComponent<RigidBody>();
        }
    }
}
