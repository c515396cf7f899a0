using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantrel.Engine;

/// <summary>
/// Writes log lines to a text writer as "[12.34] message". Colour markup is kept as written unless the
/// output is a terminal, where it becomes terminal colours. A line is put together in a reused buffer, so
/// writing one allocates nothing; the writer decides when the text reaches its stream (see <see cref="Flush"/>).
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private const string ColourStart = "<color=#";

    private readonly TextWriter _writer;
    private readonly bool _terminalColours;
    private char[] _line = new char[256];

    public ConsoleLogSink(TextWriter writer, bool terminalColours)
    {
        _writer = writer;
        _terminalColours = terminalColours;
    }

    public static ConsoleLogSink ForStandardOutput() =>
        new(Console.Out, !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null);

    public void Write(in LogEntry entry)
    {
        var message = _terminalColours && entry.Message.Contains(ColourStart, StringComparison.Ordinal)
            ? ToTerminalColours(entry.Message)
            : entry.Message;
        var context = entry.Context is { } c && entry.Level != LogLevel.Info ? c.Name : null;
        var length = 0;
        Append(ref length, "[");
        // A time of this form needs at most 48 characters.
        Reserve(length + 48);
        if (!entry.Time.TryFormat(_line.AsSpan(length), out var written, "0.00", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("A log time did not fit its buffer.");
        length += written;
        Append(ref length, "] ");
        if (entry.Level == LogLevel.Warning) Append(ref length, "Warning: ");
        else if (entry.Level == LogLevel.Error) Append(ref length, "Error: ");
        Append(ref length, message);
        if (context is not null)
        {
            Append(ref length, " (");
            Append(ref length, context);
            Append(ref length, ")");
        }
        _writer.WriteLine(_line.AsSpan(0, length));
    }

    /// <summary>Hands what was written to the writer's stream.</summary>
    public void Flush() => _writer.Flush();

    private void Append(ref int length, string text)
    {
        Reserve(length + text.Length);
        text.CopyTo(_line.AsSpan(length));
        length += text.Length;
    }

    private void Reserve(int capacity)
    {
        if (capacity > _line.Length) Array.Resize(ref _line, Math.Max(capacity, 2 * _line.Length));
    }

    [GeneratedRegex("<color=#([0-9A-Fa-f]{6})>(.*?)</color>")]
    private static partial Regex ColourMarkup();

    private static string ToTerminalColours(string message) =>
        ColourMarkup().Replace(message, m =>
        {
            var hex = m.Groups[1].Value;
            var r = Convert.ToInt32(hex[..2], 16);
            var g = Convert.ToInt32(hex[2..4], 16);
            var b = Convert.ToInt32(hex[4..], 16);
            return $"\u001b[38;2;{r};{g};{b}m{m.Groups[2].Value}\u001b[0m";
        });
}
