using System.Runtime.InteropServices;
using Vantrel.Engine;

namespace Vantrel.App;

/// <summary>
/// Catches Ctrl+C (SIGINT) and SIGTERM instead of letting them end the process: a headless run that records stops
/// between two frames, its recording completed instead of cut off mid-line, and exits with 128 + the signal's number;
/// a window closes (<see cref="CloseOnTerminate"/>). <paramref name="onSignal"/> runs on the signal's thread.
/// </summary>
public sealed class InterruptSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action<string>? _onSignal;
    private volatile string? _signal;

    public InterruptSignals(Action<string>? onSignal = null)
    {
        _onSignal = onSignal;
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
        _onSignal?.Invoke(name);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
