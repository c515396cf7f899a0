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
}
