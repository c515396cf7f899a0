using System.Runtime.InteropServices;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>
/// Catches Ctrl+C (SIGINT) and SIGTERM while a headless run records, so that the run stops between two frames and its
/// recording is completed instead of being cut off mid-line; the run then exits with 128 + the signal's number.
/// </summary>
public sealed class InterruptSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _signal;

    public InterruptSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Note(context, "SIGINT")),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Note(context, "SIGTERM")),
        ];
    }

    /// <summary>The signal that asked the run to stop ("SIGINT", "SIGTERM"), or null.</summary>
    public string? Signal => _signal;

    /// <summary>The shell's exit code for a run stopped by the signal: 130 for SIGINT, 143 for SIGTERM.</summary>
    public static int ExitCode(string signal) => signal == "SIGINT" ? ExitCodes.Interrupted : ExitCodes.Terminated;

    private void Note(PosixSignalContext context, string name)
    {
        context.Cancel = true;
        _signal ??= name;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
