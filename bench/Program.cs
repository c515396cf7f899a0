using BenchmarkDotNet.Running;

namespace Vantrel.Bench;

public static class Program
{
    /// <summary>"level ..." runs the level benchmarks (one long run each, not BenchmarkDotNet); anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "level") return Level.LevelBenchmark.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
