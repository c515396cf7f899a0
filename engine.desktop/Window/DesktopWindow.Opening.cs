using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>Opening the window: the display check, its size and place, the pacing, the icon and what it reports.</summary>
public sealed partial class DesktopWindow
{
    /// <summary>
    /// Opens the window for a host, once: hidden, at its size, then placed and shown. Multisampling is chosen
    /// before it opens (none where OpenGL runs on the processor, where it halves the frame rate); what is printed
    /// about it is read back from the open context.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display or no usable graphics driver.</exception>
    public static DesktopWindow Open(EngineHost host, DesktopSettings settings, TextWriter notices)
    {
        // Held until the window has opened (see DisplayCheck.Hold).
        using var display = DisplayCheck.Hold(out var problem, out var lacksDirectRendering);
        if (problem is not null)
            throw new WindowUnavailableException(char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
        var platform = WindowHosts.Current;
        platform.ExitOnDisplayLoss();
        var software = GraphicsDriver.ExpectSoftware(lacksDirectRendering);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (settings.FramesPerSecond is null) flags |= ConfigFlags.VSyncHint; // a rate asked for may be above the display's
        if (!software) flags |= ConfigFlags.Msaa4xHint;
        var remembered = settings.Size is null ? settings.Bounds : null;
        var (width, height) = settings.Size ?? (remembered is { } r ? (r.Width, r.Height) : (WindowPlacement.MaxWidth, WindowPlacement.MaxHeight));
        try
        {
            RaylibLog.RouteTo(host.Log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, settings.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException("The graphics library could not be loaded: " + e.Message, e);
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened on this display (no usable OpenGL 3.3 driver?).");
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            Raylib.SetWindowMinSize(Math.Min(320, width), Math.Min(240, height));
            if (settings.IconPath is { } icon) SetIcon(icon, host.Log);
            Place(platform, settings.Size is null, remembered);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            var input = new WindowInput(platform.HookMouse(Raylib.GetMousePosition()));
            notices.WriteLine($"Platform: {platform.Name}");
            notices.WriteLine($"Input: {input.Path}");
            ReportGraphics(notices);
            return new DesktopWindow(host, settings, input, notices);
        }
        catch
        {
            Raylib.CloseWindow();
            RaylibLog.RouteTo(null);
            throw;
        }
    }

    /// <summary>Shows the PNG as the window's icon; one that cannot be read is a warning and leaves the desktop's own.</summary>
    private static void SetIcon(string path, EngineLog log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"The window's icon '{path}' is missing.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) log.Warning($"The window's icon '{path}' could not be read.");
        else
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>The rate the window holds (0 for none) and how it was chosen, for the log.</summary>
    private static double PacedRate(DesktopSettings settings, out string how)
    {
        if (settings.FramesPerSecond is { } asked)
        {
            how = asked == 0 ? "unpaced (--fps 0)" : $"at most {asked} per second (--fps)";
            return asked;
        }
        if (settings.Scripted)
        {
            var rate = 1.0 / settings.ScriptedFrameSeconds;
            how = $"vertical sync requested, at most {rate:0.#} per second (a scripted frame is 1/{rate:0.#} s of game time)";
            return rate;
        }
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        how = refresh > 0
            ? $"vertical sync requested, at most {refresh} per second (the monitor's refresh rate)"
            : $"vertical sync requested, at most {DefaultRefreshRate} per second (the monitor's refresh rate is unknown)";
        return refresh > 0 ? refresh : DefaultRefreshRate;
    }

    /// <summary>Frames per second held when the monitor does not say its refresh rate.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>
    /// Puts the window back where it was remembered (pulled on screen), else centres it on its monitor's work area,
    /// first fitting its size there when <paramref name="fit"/>.
    /// </summary>
    private static void Place(IWindowHost platform, bool fit, (int X, int Y, int Width, int Height)? remembered)
    {
        var (x, y, w, h) = platform.PrimaryWorkArea() ?? default;
        if (w <= 0 || h <= 0)
        {
            var m = Raylib.GetCurrentMonitor();
            (x, y, w, h) = (0, 0, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
        if (w <= 0 || h <= 0) return;
        if (remembered is { } bounds)
        {
            var monitors = new (int, int, int, int)[Raylib.GetMonitorCount()];
            for (var i = 0; i < monitors.Length; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                monitors[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            var place = WindowPlacement.Restore(bounds, monitors, (x, y, w, h));
            if ((place.Width, place.Height) != (bounds.Width, bounds.Height)) Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        else if (fit)
        {
            var place = WindowPlacement.Fit(x, y, w, h);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        else Raylib.SetWindowPosition(x + Math.Max(0, (w - Raylib.GetScreenWidth()) / 2), y + Math.Max(0, (h - Raylib.GetScreenHeight()) / 2));
    }

    /// <summary>Says what a player on a processor-drawn context gets, as the open context reports it.</summary>
    private static void ReportGraphics(TextWriter notices)
    {
        var renderer = GraphicsDriver.RendererName();
        if (!GraphicsDriver.IsSoftware(renderer)) return;
        var samples = GraphicsDriver.SampleCount();
        notices.WriteLine(samples switch
        {
            0 => $"Graphics: software renderer ({renderer}); anti-aliasing is off to keep the frame rate.",
            > 0 => $"Graphics: software renderer ({renderer}) with {samples}x anti-aliasing; the frame rate may be low.",
            _ => $"Graphics: software renderer ({renderer}).",
        });
    }
}
