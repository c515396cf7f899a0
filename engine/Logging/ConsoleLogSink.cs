using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantrel.Engine;

/// <summary>
/// Writes log lines to a text writer as "[12.34] message". Colour markup is kept as written (the headless log, which
/// tools read) unless the output is a terminal, where it becomes terminal colours, or plain text is asked for (a log
/// file), where it is left out. Lines below a minimum level are skipped. A line is put together in a reused buffer,
/// so writing one allocates nothing; the writer decides when the text reaches its stream (see <see cref="Flush"/>).
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private const string ColourStart = "<color=#";
    private const string ColourEnd = "</color>";

    /// <summary>"&lt;color=#" and six hexadecimal digits and "&gt;".</summary>
    private const int ColourStartLength = 15;

    private readonly TextWriter _writer;
    private readonly bool _terminalColours;
    private readonly bool _plainText;
    private readonly LogLevel _minimumLevel;
    private char[] _line = new char[256];

    /// <param name="writer">Where the lines go.</param>
    /// <param name="terminalColours">Colour markup becomes terminal colours.</param>
    /// <param name="plainText">Colour markup is left out (when not a terminal).</param>
    /// <param name="minimumLevel">Lines below it are skipped.</param>
    public ConsoleLogSink(TextWriter writer, bool terminalColours, bool plainText = false, LogLevel minimumLevel = LogLevel.Info)
    {
        _writer = writer;
        _terminalColours = terminalColours;
        _plainText = plainText && !terminalColours;
        _minimumLevel = minimumLevel;
    }

    public static ConsoleLogSink ForStandardOutput() =>
        new(Console.Out, !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null);

    public void Write(in LogEntry entry)
    {
        if (entry.Level < _minimumLevel) return;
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
        if (_plainText) AppendWithoutMarkup(ref length, message);
        else Append(ref length, message);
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

    /// <summary>Appends the text without its colour tags ("&lt;color=#RRGGBB&gt;", "&lt;/color&gt;").</summary>
    private void AppendWithoutMarkup(ref int length, string text)
    {
        Reserve(length + text.Length);
        for (var i = 0; i < text.Length;)
        {
            if (IsColourStart(text, i)) i += ColourStartLength;
            else if (string.CompareOrdinal(text, i, ColourEnd, 0, ColourEnd.Length) == 0) i += ColourEnd.Length;
            else _line[length++] = text[i++];
        }
    }

    private static bool IsColourStart(string text, int i)
    {
        if (i + ColourStartLength > text.Length || string.CompareOrdinal(text, i, ColourStart, 0, ColourStart.Length) != 0) return false;
        for (var k = i + ColourStart.Length; k < i + ColourStartLength - 1; k++)
            if (!char.IsAsciiHexDigit(text[k])) return false;
        return text[i + ColourStartLength - 1] == '>';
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
