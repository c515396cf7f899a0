using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The game's native window: runs a host's frames and draws the scene, the canvases and the debug overlay.
/// Window keys: F11 fullscreen, F3 debug overlay, F5 reload the level from disk. The game keys (Escape back, P pause, M mute) go to the host's
/// <see cref="GameKeys"/> queue, in the order they were pressed; the mouse goes to its fingers as events.
/// Losing focus raises <see cref="FocusLost"/> (except in scripted runs) and lifts the fingers.
/// </summary>
public sealed partial class DesktopWindow : IDisposable
{
    private readonly EngineHost _host;
    private readonly DesktopSettings _settings;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontLibrary _fonts;
    private readonly DebugOverlay _overlay = new();
    private readonly WindowInput _input;
    private readonly RaylibAudioDevice? _audio;
    private readonly ListWatch<Scene> _soundScenes = new();
    private readonly List<AudioClip> _loadedClips = new();
    private readonly FramePacer _pacer;
    private bool _focused = true;
    private bool _audioPaused;
    private bool _screenshotTaken;

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool ScreenshotSaved { get; private set; }
    private double _allSeconds;
    private volatile bool _closeRequested;
    private MessagePanel? _banner;
    private int _bannerVersion;

    private DesktopWindow(EngineHost host, DesktopSettings settings, WindowInput input, TextWriter notices)
    {
        _host = host;
        _settings = settings;
        _input = input;
        _scene = new SceneRenderer();
        if (_scene.ShadowsUnavailable is { } noShadows) notices.WriteLine($"Shadows: off ({noShadows})");
        if (_scene.ContactShadesUnavailable is { } noContacts) notices.WriteLine($"Contact shades: off ({noContacts})");
        _fonts = new FontLibrary(FontLibrary.FindSystemFont());
        if (_fonts.FontPath is null) notices.WriteLine("Text: no TrueType font found; using the built-in font.");
        _ui = new UiRenderer(_fonts, host.Log);
        _audio = OpenAudio();
        if (_audio is null) notices.WriteLine("Sound: no audio device available; the game runs silent.");
        else host.Audio.SetDevice(_audio);
        _overlay.Visible = settings.ShowDebugOverlay;
        _pacer = new FramePacer(PacedRate(settings, out var pacing));
        notices.WriteLine($"Frames: {pacing}.");
        if (host.Content is { } content) content.AssetDropped += OnAssetDropped;
        SyncScreenSize();
    }

    /// <summary>The window lost the keyboard focus (never raised in scripted runs); the fingers are already lifted.</summary>
    public event Action? FocusLost;

    /// <summary>Sprite textures on the graphics card.</summary>
    public int TextureCount => _ui.TextureCount;

    /// <summary>Meshes on the graphics card.</summary>
    public int MeshCount => _scene.MeshCount;

    /// <summary>Sounds (and their voices) loaded on the audio device; 0 without one.</summary>
    public int SoundCount => _audio?.LoadedSoundCount ?? 0;

    /// <summary>Closes the window after the current frame, as its close button does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    public FrameStats Stats { get; } = new();

    /// <summary>Frames left out of the steady measures (frame rate, allocations): loading, compilation, first-use caches.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Wall-clock seconds of the frames after the warm-up.</summary>
    public double SecondsDrawing { get; private set; }

    /// <summary>
    /// Mean frames per second of the game's frames after the warm-up (over every frame but the first in shorter
    /// runs); 0 when no game frame was timed, as when only a message was shown.
    /// </summary>
    public double AverageFramesPerSecond =>
        FramesDrawn > WarmUpFrames && SecondsDrawing > 0 ? (FramesDrawn - WarmUpFrames) / SecondsDrawing
        : _allSeconds > 0 ? (FramesDrawn - 1) / _allSeconds : 0;

    /// <summary>The most managed bytes one frame of play allocated after the warm-up frames (load frames apart).</summary>
    public long SteadyAllocatedBytesPeak { get; private set; }

    /// <summary>
    /// Says, after a game frame has run, whether it belonged to a level load (drawn behind the level change's cover):
    /// such a frame counts toward <see cref="LoadAllocatedBytesPeak"/>, not toward the frames of play.
    /// </summary>
    public Func<bool>? IsLoadFrame { get; set; }

    /// <summary>The most managed bytes one load frame allocated after the warm-up frames.</summary>
    public long LoadAllocatedBytesPeak { get; private set; }

    /// <summary>The frame (counted from 1) that allocated <see cref="SteadyAllocatedBytesPeak"/>; 0 while none after the warm-up allocated.</summary>
    public int SteadyAllocatedBytesPeakFrame { get; private set; }

    /// <summary>What the frame of <see cref="SteadyAllocatedBytesPeak"/> allocated, by phase.</summary>
    public FrameAllocations SteadyAllocationsPeak { get; } = new();

    /// <summary>Game frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Switches between the window and borderless fullscreen.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>The window's place on the desktop and its inner size, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) Bounds
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>
    /// Runs frames until the window is closed, the frame limit is reached or <paramref name="shouldStop"/> says so;
    /// then saves the screenshot, when one was asked for. <paramref name="runFrame"/> runs one game frame of the
    /// given seconds (the host's own frame when null), for callers that wrap the frame with work of their own.
    /// </summary>
    public void Run(Action<float>? runFrame = null, Func<bool>? shouldStop = null)
    {
        runFrame ??= _host.Frame;
        // raylib's information in play is the bookkeeping of meshes and textures (a static batch merged anew when one
        // of its meshes moves); formatting each line for the log would allocate in the frame. Its warnings and errors
        // still reach the log; its information does while the window opens and closes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            RunFrames(runFrame, shouldStop);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
        // Closed by the user: draw the final state once more for the screenshot.
        if (_settings.ScreenshotPath is { } path && !_screenshotTaken) DrawFrame(path);
    }

    private void RunFrames(Action<float> runFrame, Func<bool>? shouldStop)
    {
        var clock = Stopwatch.GetTimestamp();
        var split = _host.LastFrameAllocations;
        while (!Raylib.WindowShouldClose() && !_closeRequested)
        {
            split.Begin();
            var now = Stopwatch.GetTimestamp();
            var frameSeconds = Stopwatch.GetElapsedTime(clock, now).TotalSeconds;
            clock = now;

            HandleKeys();
            SyncScreenSize();
            WatchFocus();
            if (_settings.ReadInput) _input.Poll(_host.Fingers);
            else _input.Discard();
            split.Mark(FramePhase.BeforeFrame);
            runFrame(_settings.Scripted ? _settings.ScriptedFrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            var loading = IsLoadFrame?.Invoke() ?? false;
            var timings = _host.LastFrameTimings;
            FramesRun++;
            SyncAudioPause();
            PrepareSounds();
            split.Mark(FramePhase.AfterFrame);

            var last = FramesRun >= (_settings.FrameLimit ?? int.MaxValue) || (shouldStop?.Invoke() ?? false);
            var drawMs = DrawFrame(last ? _settings.ScreenshotPath : null);
            split.Mark(FramePhase.Present);
            split.End();
            var frameAllocated = split.Total;
            Stats.Add(frameSeconds, timings, drawMs, frameAllocated);
            // The frame that saves the screenshot allocates for the file; it is not a steady frame.
            var steady = ++FramesDrawn > WarmUpFrames && !(last && _settings.ScreenshotPath is not null);
            if (steady && loading) LoadAllocatedBytesPeak = Math.Max(LoadAllocatedBytesPeak, frameAllocated);
            else if (steady && frameAllocated > SteadyAllocatedBytesPeak)
            {
                SteadyAllocatedBytesPeak = frameAllocated;
                SteadyAllocatedBytesPeakFrame = FramesDrawn;
                SteadyAllocationsPeak.CopyFrom(split);
            }
            if (FramesDrawn > WarmUpFrames) SecondsDrawing += frameSeconds;
            if (FramesDrawn > 1) _allSeconds += frameSeconds;
            if (last) break;
            _pacer.Wait();
        }
    }

    /// <summary>Frames a scripted run without a frame limit shows a message for before it ends by itself.</summary>
    public const int ScriptedMessageFrames = 90;

    /// <summary>
    /// Shows a message in place of the game, whose frames no longer run, until Escape is pressed or the window is
    /// closed (or <see cref="RequestClose"/> is called). A scripted run ends by itself: at its frame limit, else after <see cref="ScriptedMessageFrames"/>
    /// frames, since no one may be there to press Escape. A screenshot asked for shows the message.
    /// </summary>
    public void ShowMessage(string title, IReadOnlyList<string> lines)
    {
        var panel = new MessagePanel(title, lines,
            _settings.Scripted ? "This scripted run ends by itself; Escape or closing the window quits now." : "Press Escape or close the window to quit.");
        var frameLimit = !_settings.Scripted ? int.MaxValue
            : _settings.FrameLimit is { } limit ? Math.Max(1, limit - FramesRun)
            : ScriptedMessageFrames;
        var frames = 0;
        var saved = false;
        while (!Raylib.WindowShouldClose() && !_closeRequested && !Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            SyncScreenSize();
            var last = ++frames >= frameLimit;
            Raylib.BeginDrawing();
            panel.Draw(_fonts, _host.ScreenWidth, _host.ScreenHeight);
            _fonts.EndFrame();
            if (last && _settings.ScreenshotPath is { } shot)
            {
                SaveScreenshot(shot);
                saved = true;
            }
            Raylib.EndDrawing();
            FramesDrawn++;
            if (last) break;
            _pacer.Wait();
        }
        if (_settings.ScreenshotPath is not { } path || saved) return;
        Raylib.BeginDrawing();
        panel.Draw(_fonts, _host.ScreenWidth, _host.ScreenHeight);
        SaveScreenshot(path);
        Raylib.EndDrawing();
    }

    /// <summary>Window keys act here; game keys are queued for the host, in the order they were pressed.</summary>
    private void HandleKeys()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.F11: ToggleFullscreen(); break;
                case KeyboardKey.F3: _overlay.Visible = !_overlay.Visible; break;
                case KeyboardKey.F5: _settings.OnReloadKey?.Invoke(); break;
                case KeyboardKey.Escape when _settings.ReadInput: _host.Keys.Press(GameKey.Back); break;
                case KeyboardKey.P when _settings.ReadInput: _host.Keys.Press(GameKey.Pause); break;
                case KeyboardKey.M when _settings.ReadInput: _host.Keys.Press(GameKey.Mute); break;
            }
        }
    }

    private void WatchFocus()
    {
        var focused = _settings.Scripted || Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (focused) return;
        _input.ReleaseAll(_host.Fingers);
        _input.Discard();
        FocusLost?.Invoke();
    }

    /// <summary>Pauses the device's voices while the game's listener is paused.</summary>
    private void SyncAudioPause()
    {
        if (_audio is null || _host.Audio.ListenerPaused == _audioPaused) return;
        _audioPaused = _host.Audio.ListenerPaused;
        _audio.SetPaused(_audioPaused);
    }

    /// <summary>When a level has come, uploads every clip the content has loaded, each with a voice, before it first plays.</summary>
    private void PrepareSounds()
    {
        if (_audio is null || _host.Content is not { } content || !_soundScenes.Changed(_host.Scenes.LoadedScenes)) return;
        _soundScenes.See(_host.Scenes.LoadedScenes);
        _loadedClips.Clear();
        content.CollectLoadedAssets(_loadedClips);
        foreach (var clip in _loadedClips) _audio.Prepare(clip);
    }

    private void SyncScreenSize()
    {
        _host.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        _host.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>Draws one frame and returns the milliseconds spent drawing (before the buffer swap).</summary>
    private double DrawFrame(string? screenshotPath)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var view = ViewProjection.For(_host.Cameras.Main, _host.ScreenWidth, _host.ScreenHeight);
        Raylib.ClearBackground(view.Background.ToRaylib());
        _scene.Draw(_host, view, _overlay.Visible);
        _host.LastFrameAllocations.Mark(FramePhase.SceneDraw);
        _ui.Draw(_host);
        _host.LastFrameAllocations.Mark(FramePhase.CanvasDraw);
        DrawScreenCover();
        DrawErrorBanner();
        if (_overlay.Visible) _overlay.Draw(_fonts, Stats, _host, _scene);
        _fonts.EndFrame();
        _host.LastFrameAllocations.Mark(FramePhase.Overlays);
        var drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        return drawMs;
    }

    private void DrawScreenCover()
    {
        var alpha = _host.ScreenCover.Alpha;
        if (alpha <= 0f) return;
        Raylib.DrawRectangle(0, 0, _host.ScreenWidth, _host.ScreenHeight, new RColor(0, 0, 0, (int)MathF.Round(alpha * 255f)));
    }

    /// <summary>The host's error banner, when it shows something, as a message band over the game.</summary>
    private void DrawErrorBanner()
    {
        var banner = _host.ErrorBanner;
        if (banner.Version != _bannerVersion)
        {
            _bannerVersion = banner.Version;
            _banner = banner.Title is { } title ? new MessagePanel(title, banner.Lines, banner.Footer) : null;
        }
        _banner?.DrawOverGame(_fonts, _host.ScreenWidth, _host.ScreenHeight);
    }

    private void OnAssetDropped(DataAsset asset)
    {
        if (asset is Sprite sprite) _ui.ForgetSprite(sprite);
        else if (asset is AudioClip clip) _audio?.Forget(clip);
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            ScreenshotSaved = Raylib.ExportImage(image, full);
            if (!ScreenshotSaved) _host.Log.Error($"The screenshot could not be saved to '{full}'.");
            else _host.Log.Info($"Screenshot saved to '{full}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"The screenshot could not be saved to '{path}': {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        _screenshotTaken = true;
    }

    private static RaylibAudioDevice? OpenAudio()
    {
        // raylib reports a missing device over several lines; the window prints one notice instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        WindowHosts.Current.SilenceAudioLibrary();
        try
        {
            return RaylibAudioDevice.TryOpen();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
    }

    public void Dispose()
    {
        if (_host.Content is { } content) content.AssetDropped -= OnAssetDropped;
        _host.Audio.SetDevice(new SilentAudioDevice()); // disposes the raylib device while the window is still open
        _ui.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
        RaylibLog.RouteTo(null);
    }
}
