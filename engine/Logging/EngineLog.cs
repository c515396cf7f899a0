namespace Vantrel.Engine;

/// <summary>The engine's log: information, warnings and errors, each with an optional context object.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly GameTime _time;

    public EngineLog(GameTime time) => _time = time;

    public int ErrorCount { get; private set; }

    /// <summary>
    /// The first content error that reached the log, from a scene that failed to load or a callback that found its
    /// content unusable: content the game cannot play. The app stops on it; the engine itself goes on.
    /// </summary>
    public ContentException? ContentFailure { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// Logs an exception from a callback as an error with its type and message; a content error as one error per
    /// problem (file, object path, field), remembered as the <see cref="ContentFailure"/>.
    /// </summary>
    public void Exception(Exception e, EngineObject? context = null)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        if (inner is ContentException content)
        {
            ContentFailure ??= content;
            foreach (var problem in content.Errors) Write(LogLevel.Error, problem.ToString(), context);
            return;
        }
        Write(LogLevel.Error, $"{inner.GetType().Name}: {inner.Message}", context);
    }

    public void Write(LogLevel level, string message, EngineObject? context)
    {
        if (level == LogLevel.Error) ErrorCount++;
        var entry = new LogEntry(_time.Time, level, message, context);
        for (var i = 0; i < _sinks.Count; i++) _sinks[i].Write(entry);
    }
}

/// <summary>The log of the current host, for code that is not a component.</summary>
public static class Log
{
    public static void Info(string message, EngineObject? context = null) => EngineHost.Current.Log.Info(message, context);
    public static void Warning(string message, EngineObject? context = null) => EngineHost.Current.Log.Warning(message, context);
    public static void Error(string message, EngineObject? context = null) => EngineHost.Current.Log.Error(message, context);
    public static void Exception(Exception e, EngineObject? context = null) => EngineHost.Current.Log.Exception(e, context);
}
