/*
 * Checks the text a ConsoleLogSink writes for a log entry: time with two decimals, a level name
 * for warnings and errors, the message, and the context's name. A StringWriter stands in for the
 * console, and the whole output is compared, line ends included. Colour markup has three outcomes,
 * chosen by the constructor's flags: kept as written, turned into terminal codes, or removed for
 * plain text.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Logging;

public class ConsoleLogSinkTests
{
    /// <summary>
    /// 5.375 is exact in binary, so it tests the half case, which goes up to 5.38. The Info row
    /// with a context expects no "(Zone)", unlike the Warning row. The last two rows test long
    /// output: 31 digits before the point, and a message of 600 characters.
    /// </summary>
    public static TheoryData<float, LogLevel, string, bool, string> Lines => new()
    {
        { 0f, LogLevel.Info, "Stars COunt 0", false, "[0.00] Stars COunt 0" },
        { 5.375f, LogLevel.Info, "kept context", true, "[5.38] kept context" },
        { 12.3f, LogLevel.Warning, "late", true, "[12.30] Warning: late (Zone)" },
        { 1234.5f, LogLevel.Error, "broken", false, "[1234.50] Error: broken" },
        { 1e30f, LogLevel.Info, "far future", false, "[1000000000000000000000000000000.00] far future" },
        { 1f, LogLevel.Info, new string('x', 600), false, "[1.00] " + new string('x', 600) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Writes_the_game_time_the_level_the_message_and_a_context_for_warnings_and_errors(
        float time, LogLevel level, string message, bool withContext, string expected)
    {
        // Made for the host it starts, which the "Zone" object needs; the sink under test is not
        // added to its log.
        using var host = new HostFixture();
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, terminalColours: false);
        sink.Write(new LogEntry(time, level, message, withContext ? new SceneObject("Zone") : null));
        sink.Write(new LogEntry(0f, LogLevel.Info, "next", null)); // the reused buffer keeps nothing of the line before
        Assert.Equal(expected + Environment.NewLine + "[0.00] next" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void Colour_markup_becomes_terminal_colours_only_on_a_terminal()
    {
        const string message = "<color=#00FF00>Approved Right Book</color> and more";
        var plain = new StringWriter();
        new ConsoleLogSink(plain, terminalColours: false).Write(new LogEntry(1f, LogLevel.Info, message, null));
        Assert.Equal("[1.00] " + message + Environment.NewLine, plain.ToString());

        var terminal = new StringWriter();
        new ConsoleLogSink(terminal, terminalColours: true).Write(new LogEntry(1f, LogLevel.Info, message, null));
        // The hex pairs 00, FF and 00 become 0;255;0, and the closing tag becomes the reset code.
        Assert.Equal("[1.00] \u001b[38;2;0;255;0mApproved Right Book\u001b[0m and more" + Environment.NewLine, terminal.ToString());

        var file = new StringWriter();
        var fileSink = new ConsoleLogSink(file, terminalColours: false, plainText: true);
        fileSink.Write(new LogEntry(1f, LogLevel.Info, message, null));
        fileSink.Write(new LogEntry(1f, LogLevel.Info, "<color=#12>short</color> <color=#00FF00", null)); // not markup: kept
        // "#12" has too few digits and the last tag has no ">", so both stay, while the "</color>"
        // after "short" is still removed.
        Assert.Equal("[1.00] Approved Right Book and more" + Environment.NewLine + "[1.00] <color=#12>short <color=#00FF00" + Environment.NewLine, file.ToString());
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_skipped()
    {
        var output = new StringWriter();
        // The minimum itself is written: Warning passes and Info does not.
        var sink = new ConsoleLogSink(output, terminalColours: false, minimumLevel: LogLevel.Warning);
        foreach (var level in new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }) sink.Write(new LogEntry(2f, level, "line", null));
        Assert.Equal("[2.00] Warning: line" + Environment.NewLine + "[2.00] Error: line" + Environment.NewLine, output.ToString());
    }
}
