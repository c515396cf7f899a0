using System.Diagnostics;
using System.Text;

namespace Vantrel.Tests.App;

/// <summary>
/// What a running app has printed so far, each line with the moment it arrived on <see cref="Clock"/>, for input
/// scripts that wait for a line instead of sleeping.
/// </summary>
internal sealed class LiveOutput(Stopwatch clock)
{
    private readonly StringBuilder _text = new();
    private readonly List<(double Seconds, string Text)> _lines = new();
    private readonly object _gate = new();
    private volatile bool _ended;

    public LiveOutput()
        : this(Stopwatch.StartNew())
    {
    }

    /// <summary>The clock the arrival of each line is read on.</summary>
    public Stopwatch Clock => clock;

    public void Append(string line)
    {
        var now = clock.Elapsed.TotalSeconds;
        lock (_gate)
        {
            _text.Append(line).Append('\n');
            _lines.Add((now, line));
        }
    }

    /// <summary>The app has closed its output: what a script waits for will not come any more.</summary>
    public void End() => _ended = true;

    public override string ToString()
    {
        lock (_gate) return _text.ToString();
    }

    /// <summary>Waits until <paramref name="text"/> has been printed <paramref name="count"/> times.</summary>
    public void WaitFor(string text, int count = 1) =>
        Until(() => Count(text) >= count, $"'{text}' to be printed {count} time(s)");

    /// <summary>Waits for the first line that contains <paramref name="text"/> and returns when it arrived, on <see cref="Clock"/>.</summary>
    public double WaitForLine(string text)
    {
        double? seconds = null;
        Until(() => (seconds = ArrivalOf(text)) is not null, $"a line with '{text}'");
        return seconds!.Value;
    }

    /// <summary>How many times <paramref name="text"/> has been printed so far.</summary>
    public int Count(string text)
    {
        var all = ToString();
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private void Until(Func<bool> printed, string what)
    {
        Waits.Until(() => printed() || _ended, () => $"{what}; the app printed:\n{this}");
        if (!printed()) throw new InvalidOperationException($"The app ended before {what}; it printed:\n{this}");
    }

    private double? ArrivalOf(string text)
    {
        lock (_gate)
            foreach (var (seconds, line) in _lines)
                if (line.Contains(text, StringComparison.Ordinal)) return seconds;
        return null;
    }
}
