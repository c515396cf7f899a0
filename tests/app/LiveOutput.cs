using System.Diagnostics;
using System.Text;

namespace Vantrel.Tests.App;

/// <summary>What a running app has printed so far, for input scripts that wait for a line instead of sleeping.</summary>
internal sealed class LiveOutput
{
    private readonly StringBuilder _text = new();
    private readonly object _gate = new();

    public void Append(string line)
    {
        lock (_gate) _text.Append(line).Append('\n');
    }

    public override string ToString()
    {
        lock (_gate) return _text.ToString();
    }

    /// <summary>Waits until <paramref name="text"/> has been printed <paramref name="count"/> times.</summary>
    public void WaitFor(string text, int count = 1, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (Occurrences(text) < count)
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"'{text}' was not printed {count} time(s) within {timeoutSeconds} s:\n{this}");
            Thread.Sleep(20);
        }
    }

    private int Occurrences(string text)
    {
        var all = ToString();
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
