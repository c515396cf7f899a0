using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Vantrel.Bench.Desktop;
using Vantrel.Bench.Level;
using Vantrel.Bench.Results;
using Vantrel.Bench.Startup;

namespace Vantrel.Bench;

public static class Program
{
    /// <summary>The whole-run comparisons and the window soak by name (one long run each, not BenchmarkDotNet); anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LevelFrameComparison.Command) return LevelFrameComparison.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == LevelBenchmark.Command) return LevelBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == WindowSoak.Command) return WindowSoak.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == StartupBenchmark.Command) return StartupBenchmark.Run(args[1..], Console.Out);
        // BenchmarkDotNet's own reports (markdown among them) go beside the other results.
        var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(ResultsFile.Folder(), "BenchmarkDotNet"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }
}
