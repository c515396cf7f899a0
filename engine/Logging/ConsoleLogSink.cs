using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantrel.Engine;

/// <summary>
/// Writes log lines to a text writer as "[12.34] message". Colour markup is kept as written unless the
/// output is a terminal, where it becomes terminal colours.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _terminalColours;

    public ConsoleLogSink(TextWriter writer, bool terminalColours)
    {
        _writer = writer;
        _terminalColours = terminalColours;
    }

    public static ConsoleLogSink ForStandardOutput() =>
        new(Console.Out, !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null);

    public void Write(in LogEntry entry)
    {
        var sb = new StringBuilder(entry.Message.Length + 24);
        sb.Append('[').Append(entry.Time.ToString("0.00", CultureInfo.InvariantCulture)).Append("] ");
        if (entry.Level == LogLevel.Warning) sb.Append("Warning: ");
        else if (entry.Level == LogLevel.Error) sb.Append("Error: ");
        sb.Append(_terminalColours ? ToTerminalColours(entry.Message) : entry.Message);
        if (entry.Context is { } context && entry.Level != LogLevel.Info)
            sb.Append(" (").Append(context.Name).Append(')');
        _writer.WriteLine(sb.ToString());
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
