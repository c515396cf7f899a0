namespace Vantrel.Engine;

/// <summary>The process's exit codes other than 0 (a run that ended as asked).</summary>
public static class ExitCodes
{
    /// <summary>A run stopped by broken content; also <c>--validate</c> finding problems.</summary>
    public const int ContentFailure = 1;

    /// <summary>The window cannot open (no display or no graphics driver), or lost its display while open.</summary>
    public const int NoWindow = 3;

    /// <summary>An unhandled error reached the window's loop.</summary>
    public const int Crash = 70;

    /// <summary>A headless recording stopped by Ctrl+C (SIGINT), as a shell counts it: 128 + 2.</summary>
    public const int Interrupted = 130;

    /// <summary>A headless recording stopped by SIGTERM: 128 + 15.</summary>
    public const int Terminated = 143;
}
