/*
 * Runs the app with buffered standard output, which is disposed only after the run has returned.
 */
using Vantrel.Engine.Desktop;

namespace Vantrel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.AttachWhenUnredirected();
        using var output = BufferedStandardOutput.Install();
        return AppRunner.Run(args, Console.Out, Console.Error, ownProcess: true);
    }
}
