using System.Diagnostics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;

namespace Vantrel.App.Platform;

/// <summary>
/// The window's remembered settings for one run: read at its start (or reset), then written whenever they change:
/// mute and fullscreen at once, the window's place and size once they have held for <see cref="SettleSeconds"/>
/// (a drag moves it every frame), and whatever is left when the run ends. Problems are warnings in the log, once
/// each, and never stop the game.
/// </summary>
public sealed class SettingsKeeper
{
    /// <summary>How long the window must keep its place and size before they are written.</summary>
    public const double SettleSeconds = 0.5;

    private readonly string _path;
    private readonly EngineLog _log;
    private PlayerSettings _saved;
    private PlayerSettings _current;
    private long _boundsChangedAt;
    private bool _warnedOnWrite;

    private SettingsKeeper(string path, EngineLog log, PlayerSettings settings)
    {
        _path = path;
        _log = log;
        _saved = _current = settings;
    }

    /// <summary>The settings the run started from.</summary>
    public PlayerSettings Started { get; private set; } = PlayerSettings.Defaults;

    /// <summary>
    /// Reads settings.json in <paramref name="folder"/> (null without a config folder: nothing is kept), or with
    /// <paramref name="reset"/> writes the defaults over it.
    /// </summary>
    public static SettingsKeeper? Open(string? folder, bool reset, EngineLog log)
    {
        if (folder is null)
        {
            log.Warning("Settings: there is no folder for them (no home folder); nothing is remembered.");
            return null;
        }
        var path = Path.Combine(folder, SettingsFile.FileName);
        PlayerSettings settings;
        if (reset)
        {
            settings = PlayerSettings.Defaults;
            log.Info($"Settings: reset to the defaults ('{path}').");
        }
        else
        {
            settings = SettingsFile.Read(path, out var problem);
            if (problem is not null) log.Warning($"Settings: '{path}' {problem}; the defaults are used.");
        }
        var keeper = new SettingsKeeper(path, log, settings) { Started = settings };
        if (reset) keeper.Write(settings);
        return keeper;
    }

    /// <summary>
    /// Notes the window's state after a frame (<paramref name="windowed"/>: its bounds, null while fullscreen or
    /// minimised) and writes what changed; allocates nothing while nothing changes.
    /// </summary>
    public void Observe(bool muted, bool fullscreen, WindowBounds? windowed)
    {
        var window = windowed ?? _current.Window;
        if (muted != _current.Muted || fullscreen != _current.Fullscreen || window != _current.Window)
        {
            if (window != _current.Window) _boundsChangedAt = Stopwatch.GetTimestamp();
            _current = new PlayerSettings { Muted = muted, Fullscreen = fullscreen, Window = window };
        }
        if (ReferenceEquals(_current, _saved)) return;
        var toggled = _current.Muted != _saved.Muted || _current.Fullscreen != _saved.Fullscreen;
        if (toggled || Stopwatch.GetElapsedTime(_boundsChangedAt).TotalSeconds >= SettleSeconds) Write(_current);
    }

    /// <summary>Notes the open window's state and the sound's mute after a frame.</summary>
    public void Observe(DesktopWindow window, AudioSystem audio)
    {
        var fullscreen = window.IsFullscreen;
        WindowBounds? windowed = null;
        if (!fullscreen && !window.IsMinimized)
        {
            var (x, y, width, height) = window.Bounds;
            windowed = new WindowBounds(x, y, width, height);
        }
        Observe(audio.Muted, fullscreen, windowed);
    }

    /// <summary>Writes what has not been written yet (at the end of the run).</summary>
    public void Flush()
    {
        if (!ReferenceEquals(_current, _saved) && _current != _saved) Write(_current);
    }

    private void Write(PlayerSettings settings)
    {
        try
        {
            SettingsFile.Write(_path, settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedOnWrite) _log.Warning($"Settings: cannot save them to '{_path}': {e.Message}");
            _warnedOnWrite = true;
        }
        _saved = settings; // a failed write is not retried every frame; the next change tries again
    }
}
