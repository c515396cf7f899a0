namespace Vantrel.App;

/// <summary>Parses the command line and runs the chosen mode.</summary>
public static class AppRunner
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        output.WriteLine("Vantrel");
        return 0;
    }
}
