/*
 * Severity, entry and sink types through which EngineLog hands each logged line to its sinks.
 */
namespace Vantrel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(float Time, LogLevel Level, string Message, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}
