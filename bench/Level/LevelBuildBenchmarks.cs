using BenchmarkDotNet.Attributes;
using Vantrel.App;
using Vantrel.Engine;

namespace Vantrel.Bench.Level;

/// <summary>
/// A headless session from its start to the first level loaded and running (boot scene, level 0 and the shared
/// scene built from the real content, their contexts set up and injected): once with the files every earlier store
/// of the process parsed (<see cref="SharedContent"/>, as every `--simulate` run after the first finds them) and once
/// parsing every file again, as the first run does; and what checking every scene of the build list first adds.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmarks
{
    private static readonly AppOptions Options = AppOptions.Parse(["--headless", "--autoplay", "--seed", "1"]);
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        GameContentTypes.RegisterAll();
        _root = ContentStore.FindDefaultRoot();
    }

    [Benchmark(Baseline = true)]
    public int ParsingEveryFile()
    {
        SharedContent.Clear();
        return StartToFirstLevel();
    }

    [Benchmark]
    public int WithSharedContent() => StartToFirstLevel();

    /// <summary>The same without checking every scene of the build list first: the check's share of the start.</summary>
    [Benchmark]
    public int WithSharedContentUnchecked() => StartToFirstLevel(checkBuildList: false);

    /// <summary>The check alone (the build list and every scene it names, on a host of its own), with shared content.</summary>
    [Benchmark]
    public int BuildListCheck() => GameSession.CheckBuildList(_root).Count;

    private int StartToFirstLevel(bool checkBuildList = true)
    {
        using var session = GameSession.Start(Options, _root, TextWriter.Null, TextWriter.Null, checkBuildList: checkBuildList);
        var found = false;
        session.Levels.LevelFound += (_, _) => found = true;
        var frames = 0;
        while (!found && frames < 600)
        {
            session.Frame(AppRunner.HeadlessFrame);
            frames++;
        }
        if (!found) throw new InvalidOperationException("the first level did not load in 600 frames");
        return frames;
    }
}
