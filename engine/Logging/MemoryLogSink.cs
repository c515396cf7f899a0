/*
 * Appends each entry to a list in arrival order, which the queries read until Clear empties it.
 */
namespace Vantrel.Engine;

/// <summary>Keeps log entries in memory, for tests and tools.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    /// <summary>
    /// Evaluated lazily: entries are read on enumeration, so a Clear before that leaves nothing.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel? level = null) =>
        _entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public int Count(string message) => _entries.Count(e => e.Message == message);
}
