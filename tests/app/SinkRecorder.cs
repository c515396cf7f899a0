using System.Diagnostics;

namespace Vantrel.Tests.App;

/// <summary>
/// Records what the sound server plays: `parec` on the default sink's monitor, 16-bit mono at
/// <see cref="Rate"/>, each sample placed on a shared clock (estimated from when its bytes arrived).
/// </summary>
internal sealed class SinkRecorder : IDisposable
{
    public const int Rate = 22050;

    private readonly Process _process;
    private readonly Thread _reader;
    private readonly Stopwatch _clock;
    private readonly List<short> _samples = new();
    private double _startSeconds = double.MaxValue;

    private SinkRecorder(Process process, Stopwatch clock)
    {
        _process = process;
        _clock = clock;
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    /// <summary>True when `pactl` reaches a sound server and `parec` is installed.</summary>
    public static bool ServerAvailable(out string reason)
    {
        reason = "";
        try
        {
            using var pactl = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            pactl.StandardOutput.ReadToEnd();
            if (!pactl.WaitForExit(5000) || pactl.ExitCode != 0)
            {
                reason = "no PulseAudio server answers `pactl info`";
                return false;
            }
            using var parec = Process.Start(new ProcessStartInfo("parec", "--version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            parec.WaitForExit(5000);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            reason = "pactl or parec is not installed (package pulseaudio-utils)";
            return false;
        }
    }

    public static SinkRecorder Start(Stopwatch clock)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--device=@DEFAULT_MONITOR@", "--format=s16le", "--channels=1", $"--rate={Rate}", "--raw", "--latency-msec=10" })
            start.ArgumentList.Add(a);
        return new SinkRecorder(Process.Start(start)!, clock);
    }

    private void Read()
    {
        var stream = _process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var odd = -1;
        while (true)
        {
            var n = stream.Read(buffer, 0, buffer.Length);
            if (n <= 0) return;
            var now = _clock.Elapsed.TotalSeconds;
            lock (_samples)
            {
                var i = 0;
                if (odd >= 0)
                {
                    _samples.Add((short)(odd | buffer[0] << 8));
                    odd = -1;
                    i = 1;
                }
                for (; i + 1 < n; i += 2) _samples.Add((short)(buffer[i] | buffer[i + 1] << 8));
                if (i < n) odd = buffer[i];
                // The bytes that just arrived were played no later than now: the earliest such bound is the start.
                _startSeconds = Math.Min(_startSeconds, now - (double)_samples.Count / Rate);
            }
        }
    }

    /// <summary>The root-mean-square level (0 to 32767) of the recording between two clock times.</summary>
    public double Loudness(double fromSeconds, double toSeconds)
    {
        lock (_samples)
        {
            var from = Math.Max(0, (int)((fromSeconds - _startSeconds) * Rate));
            var to = Math.Min(_samples.Count, (int)((toSeconds - _startSeconds) * Rate));
            if (to <= from) return 0;
            double sum = 0;
            for (var i = from; i < to; i++) sum += (double)_samples[i] * _samples[i];
            return Math.Sqrt(sum / (to - from));
        }
    }

    /// <summary>The clock time the recording reaches.</summary>
    public double EndSeconds
    {
        get
        {
            lock (_samples) return _startSeconds + (double)_samples.Count / Rate;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _reader.Join(2000);
        _process.Dispose();
    }
}
