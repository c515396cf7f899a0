using System.Diagnostics;

namespace Vantrel.Tests.App;

/// <summary>
/// How the tests of the game's process, window and sound wait: for something the game printed, drew or played,
/// checked again and again, never for a fixed time. The deadline only turns a hang into a failure with a reason;
/// it is long enough that a loaded machine never reaches it in a run that works.
/// </summary>
internal static class Waits
{
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    /// <summary>Returns once <paramref name="condition"/> holds; throws, naming <paramref name="what"/>, after <see cref="HangGuard"/>.</summary>
    public static void Until(Func<bool> condition, Func<string> what)
    {
        if (!Within(condition, static () => Thread.Sleep(15)))
            throw new TimeoutException($"Waited {HangGuard.TotalSeconds:F0} s for {what()}");
    }

    /// <summary>
    /// True once <paramref name="condition"/> holds, checked again after each <paramref name="step"/> (a game frame, a
    /// short pause for another thread); false after <see cref="HangGuard"/>.
    /// </summary>
    public static bool Within(Func<bool> condition, Action step)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > HangGuard) return false;
            step();
        }
        return true;
    }
}
