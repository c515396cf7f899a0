using BenchmarkDotNet.Attributes;
using Vantrel.App;
using Vantrel.Engine;

namespace Vantrel.Bench.Level;

/// <summary>
/// A headless session from its start to the first level loaded and running (boot scene, level 0 and the shared
/// scene built from the real content, their contexts set up and injected): once with the files every earlier store
/// of the process parsed (<see cref="SharedContent"/>, as every `--simulate` run after the first finds them) and once
/// parsing every file again, as the first run does.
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

    private int StartToFirstLevel()
    {
        using var session = GameSession.Start(Options, _root, TextWriter.Null, TextWriter.Null);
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
