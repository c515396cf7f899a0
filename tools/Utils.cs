using System.Diagnostics;

namespace GitIntegration;

/// <summary>Runs the version-control command line.</summary>
public static class Utils
{
    /// <summary>
    /// Runs "git" (found on the search path, no shell) with the given argument string in the current directory
    /// and blocks until it exits. Returns the first line of its standard output without the line break, or null
    /// when it printed nothing. A non-zero exit raises an exception carrying the first line of standard error.
    /// </summary>
    public static string? ExecuteGitWithParams(string param) =>
        ExecuteGitWithParams(param, Directory.GetCurrentDirectory());

    /// <summary>
    /// As <see cref="ExecuteGitWithParams(string)"/>, with each argument handed to git as it is: a value with
    /// spaces, quotes or a leading "--" stays one argument and is never split or read as another option.
    /// </summary>
    public static string? ExecuteGitWithArguments(IReadOnlyList<string> arguments) =>
        ExecuteGitWithArguments(arguments, Directory.GetCurrentDirectory());

    internal static string? ExecuteGitWithParams(string param, string workingDirectory)
    {
        var startInfo = StartInfo(workingDirectory);
        startInfo.Arguments = param;
        return Run(startInfo);
    }

    internal static string? ExecuteGitWithArguments(IReadOnlyList<string> arguments, string workingDirectory)
    {
        var startInfo = StartInfo(workingDirectory);
        foreach (var argument in arguments) startInfo.ArgumentList.Add(argument);
        return Run(startInfo);
    }

    private static ProcessStartInfo StartInfo(string workingDirectory) => new("git")
    {
        WorkingDirectory = workingDirectory,
        UseShellExecute = false,
        CreateNoWindow = true,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };

    private static string? Run(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo)
                            ?? throw new InvalidOperationException("The git process could not be started.");

        // Both streams are drained while the tool runs, so a long output cannot fill a pipe and block it.
        var output = FirstLineThenDrainAsync(process.StandardOutput);
        var error = FirstLineThenDrainAsync(process.StandardError);
        process.WaitForExit();
        var firstOutputLine = output.GetAwaiter().GetResult();
        var firstErrorLine = error.GetAwaiter().GetResult();

        if (process.ExitCode != 0)
            throw new Exception(firstErrorLine ?? $"git exited with code {process.ExitCode} and wrote no error.");
        return firstOutputLine;
    }

    private static async Task<string?> FirstLineThenDrainAsync(StreamReader reader)
    {
        var firstLine = await reader.ReadLineAsync().ConfigureAwait(false);
        var buffer = new char[4096];
        while (await reader.ReadAsync(buffer).ConfigureAwait(false) > 0)
        {
        }
        return firstLine;
    }
}
