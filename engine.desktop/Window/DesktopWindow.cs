using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The game's native window: runs a host's frames and draws the scene, the canvases and the debug overlay.
/// Keys: F11 fullscreen, P pause, M mute, F3 debug overlay, F5 reload the level, Escape back. The game also pauses while the window
/// is unfocused, except in scripted runs. A paused game keeps drawing but its time stands still.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static readonly RColor PauseShade = new(0, 0, 0, 110);
    private static readonly RColor PauseInk = new(255, 255, 255, 255);
    private static readonly RColor ErrorShade = new(120, 16, 16, 230);

    private readonly EngineHost _host;
    private readonly DesktopSettings _settings;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontLibrary _fonts;
    private readonly DebugOverlay _overlay = new();
    private readonly WindowInput _input = new();
    private readonly RaylibAudioDevice? _audio;
    private bool _userPaused;
    private bool _paused;
    private bool _muted;
    private bool _screenshotTaken;
    private Action<float> _runFrame;
    private double _allSeconds;
    private volatile bool _closeRequested;

    private DesktopWindow(EngineHost host, DesktopSettings settings, TextWriter notices)
    {
        _host = host;
        _settings = settings;
        _runFrame = host.Frame;
        _scene = new SceneRenderer();
        _fonts = new FontLibrary(FontLibrary.FindSystemFont());
        if (_fonts.FontPath is null) notices.WriteLine("Text: no TrueType font found; using the built-in font.");
        _ui = new UiRenderer(_fonts, host.Log);
        _audio = OpenAudio();
        if (_audio is null) notices.WriteLine("Sound: no audio device available; the game runs silent.");
        else host.Audio.SetDevice(_audio);
        _overlay.Visible = settings.ShowDebugOverlay;
        if (host.Content is { } content) content.AssetDropped += OnAssetDropped;
        SyncScreenSize();
    }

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

    /// <summary>Frames drawn so far (paused ones included).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Wall-clock seconds of the frames after the warm-up.</summary>
    public double SecondsDrawing { get; private set; }

    /// <summary>Mean frames per second after the warm-up (over every frame but the first in shorter runs).</summary>
    public double AverageFramesPerSecond =>
        FramesDrawn > WarmUpFrames ? (FramesDrawn - WarmUpFrames) / SecondsDrawing
        : _allSeconds > 0 ? (FramesDrawn - 1) / _allSeconds : 0;

    /// <summary>The most managed bytes one frame allocated after the warm-up frames.</summary>
    public long SteadyAllocatedBytesPeak { get; private set; }

    /// <summary>Game frames run so far (paused frames are drawn but not counted).</summary>
    public int FramesRun { get; private set; }

    public bool Paused => _paused;
    public bool Muted => _muted;

    /// <summary>Opens the window for a host.</summary>
    /// <exception cref="WindowUnavailableException">There is no display or no usable graphics driver.</exception>
    public static DesktopWindow Open(EngineHost host, DesktopSettings settings, TextWriter notices)
    {
        if (DisplayCheck.Problem() is { } problem)
            throw new WindowUnavailableException(char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
            // A processor-drawn context (a virtual display) offers multisampling at half the frame rate: reopen without it.
            if (Raylib.IsWindowReady() && GraphicsDriver.RendererName() is { } renderer && GraphicsDriver.IsSoftware(renderer))
            {
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
                notices.WriteLine($"Graphics: software renderer ({renderer}); anti-aliasing is off to keep the frame rate.");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException("The graphics library could not be loaded: " + e.Message, e);
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened on this display (no usable OpenGL 3.3 driver?).");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 240);
        try
        {
            return new DesktopWindow(host, settings, notices);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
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
        _runFrame = runFrame;
        var clock = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !_closeRequested)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var now = Stopwatch.GetTimestamp();
            var frameSeconds = Stopwatch.GetElapsedTime(clock, now).TotalSeconds;
            clock = now;

            HandleKeys();
            SyncScreenSize();
            UpdatePause();
            FrameTimings? timings = null;
            if (!_paused)
            {
                if (_settings.ReadInput) _input.Poll(_host.Fingers);
                runFrame(_settings.Scripted ? _settings.ScriptedFrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
                timings = _host.LastFrameTimings;
                FramesRun++;
            }
            else _host.Ui.Layout();

            var last = FramesRun >= (_settings.FrameLimit ?? int.MaxValue) || (shouldStop?.Invoke() ?? false);
            var drawMs = DrawFrame(last ? _settings.ScreenshotPath : null);
            var frameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Stats.Add(frameSeconds, timings, drawMs, frameAllocated);
            // The frame that saves the screenshot allocates for the file; it is not a steady frame.
            if (++FramesDrawn > WarmUpFrames && !(last && _settings.ScreenshotPath is not null))
                SteadyAllocatedBytesPeak = Math.Max(SteadyAllocatedBytesPeak, frameAllocated);
            if (FramesDrawn > WarmUpFrames) SecondsDrawing += frameSeconds;
            if (FramesDrawn > 1) _allSeconds += frameSeconds;
            if (last) break;
        }
        // Closed by the user: draw the final state once more for the screenshot.
        if (_settings.ScreenshotPath is { } path && !_screenshotTaken) DrawFrame(path);
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.P)) _userPaused = !_userPaused;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) _settings.OnReloadKey?.Invoke();
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            _muted = !_muted;
            _host.Audio.Device.SetMuted(_muted);
        }
    }

    private void UpdatePause()
    {
        var paused = _userPaused || (!_settings.Scripted && !Raylib.IsWindowFocused());
        if (paused == _paused) return;
        _paused = paused;
        _host.Audio.ListenerPaused = paused;
        _audio?.SetPaused(paused);
        if (paused)
        {
            _input.ReleaseAll(_host.Fingers);
            _runFrame(0f); // delivers the lifts before time stops
        }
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
        _ui.Draw(_host);
        if (_host.ErrorBanner.Text is { } error) DrawErrorBanner(error);
        if (_paused) DrawPauseBanner();
        if (_overlay.Visible) _overlay.Draw(_fonts, Stats, _host, _scene.DrawCalls);
        var drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        return drawMs;
    }

    private void DrawPauseBanner()
    {
        var w = _host.ScreenWidth;
        var h = _host.ScreenHeight;
        Raylib.DrawRectangle(0, 0, w, h, PauseShade);
        var size = MathF.Max(20f, h / 16f);
        _fonts.Draw("Paused \u2013 press P to resume", new UiRect(0, 0, w, h), TextAlignment.Center, size, PauseInk);
    }

    /// <summary>A dark red band across the top with the problem's text.</summary>
    private void DrawErrorBanner(string text)
    {
        var w = _host.ScreenWidth;
        var size = MathF.Max(14f, _host.ScreenHeight / 40f);
        var lines = TextLayout.LineCount(text);
        var height = (int)(size * 1.3f * (lines + 1));
        Raylib.DrawRectangle(0, 0, w, height, ErrorShade);
        _fonts.Draw(text, new UiRect(size, size * 0.5f, w - 2 * size, height - size), TextAlignment.TopLeft, size, PauseInk);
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
            if (!Raylib.ExportImage(image, full)) _host.Log.Error($"The screenshot could not be saved to '{full}'.");
            else _host.Log.Info($"Screenshot saved to '{full}'.");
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
        AlsaMessages.Silence();
        try
        {
            return RaylibAudioDevice.TryOpen();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
    }
}
