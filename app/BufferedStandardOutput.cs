using System.Runtime.InteropServices;
using System.Text;

namespace Vantrel.App;

/// <summary>
/// Standard output through a large buffer instead of a write per line. What is buffered reaches the stream when the
/// owner flushes (the window every frame, a headless run at its end), on dispose, at process exit, on an unhandled
/// exception and on an interrupt or terminate signal, so that no line is lost.
/// </summary>
public sealed class BufferedStandardOutput : IDisposable
{
    private const int BufferSize = 64 * 1024;

    private readonly TextWriter _previous;
    private readonly TextWriter _writer;
    private readonly List<PosixSignalRegistration> _signals = new();

    private BufferedStandardOutput()
    {
        _previous = Console.Out;
        var stream = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), BufferSize) { AutoFlush = false };
        Console.SetOut(stream); // the console wraps it in a synchronised writer: flushes may come from other threads
        _writer = Console.Out;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, _ => Flush()));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; exit and crash flushes still run.
            }
        }
    }

    /// <summary>Makes <see cref="Console.Out"/> buffered until disposed.</summary>
    public static BufferedStandardOutput Install() => new();

    public void Flush()
    {
        try
        {
            _writer.Flush();
        }
        catch (IOException)
        {
            // The reader went away (a closed pipe): nothing more can be delivered.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void OnExit(object? sender, EventArgs e) => Flush();

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) => Flush();

    public void Dispose()
    {
        Flush();
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        foreach (var s in _signals) s.Dispose();
        Console.SetOut(_previous);
    }
}
