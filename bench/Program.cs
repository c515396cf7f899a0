using BenchmarkDotNet.Running;
using Vantrel.Bench.Desktop;

namespace Vantrel.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LevelFrameComparison.Command) return LevelFrameComparison.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
