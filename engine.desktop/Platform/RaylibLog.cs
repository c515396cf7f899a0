using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// raylib's own messages (its trace log) go to the game's log as "raylib: ..." lines, at their own level: its
/// information to the log only, its warnings and errors wherever the log shows those. A message raylib repeats
/// (the same format, for example one per glyph of a font) is a warning or an error its first
/// <see cref="RepeatsShown"/> times; the rest go to the log as information.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>Times one message of raylib's keeps its own level.</summary>
    public const int RepeatsShown = 3;

    private static EngineLog? _target;
    private static readonly Dictionary<nint, int> Repeats = new();

    /// <summary>Sends raylib's messages, from now on, to <paramref name="log"/>; null drops them.</summary>
    public static void RouteTo(EngineLog? log)
    {
        _target = log;
        Repeats.Clear();
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Called from native code: nothing may escape.
        try
        {
            if (_target is not { } log) return;
            var message = Logging.GetLogMessage((nint)format, (nint)args);
            var ours = LevelOf((TraceLogLevel)level);
            if (ours != LogLevel.Info)
            {
                var seen = CollectionsMarshal.GetValueRefOrAddDefault(Repeats, (nint)format, out _)++;
                if (seen >= RepeatsShown)
                {
                    log.Info($"raylib ({ours.ToString().ToLowerInvariant()}, repeated): {message}");
                    return;
                }
            }
            log.Write(ours, "raylib: " + message, null);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The game's level for one of raylib's.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
