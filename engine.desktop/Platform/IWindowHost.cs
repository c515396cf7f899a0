using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// What the game window needs of the operating system beyond raylib: the display check before the window opens,
/// the work area it is placed in, the mouse as events, and quieting the system's own messages. One per operating
/// system, under <c>Platform/</c>, which holds every native declaration (with <see cref="OpenGl"/>, the same on all).
/// </summary>
internal interface IWindowHost
{
    /// <summary>The platform path, as the window reports it at start ("Linux (X11)").</summary>
    string Name { get; }

    /// <summary>
    /// Whether a window can open, and whether the display offers direct rendering; with <paramref name="keepOpen"/>,
    /// the connection to the display stays open until the returned hold is disposed.
    /// </summary>
    DisplayProbe ProbeDisplay(bool keepOpen);

    /// <summary>From now on, a display that goes away under the window ends the process with one line and exit code 3.</summary>
    void ExitOnDisplayLoss();

    /// <summary>Stops the system's sound library printing its own errors (the window reports a missing device itself).</summary>
    void SilenceAudioLibrary();

    /// <summary>The primary monitor's work area in screen coordinates, once raylib's window is open; null when unknown.</summary>
    WorkArea? PrimaryWorkArea();

    /// <summary>
    /// Starts delivering the left mouse button and the cursor of raylib's open window as events, in order (a press
    /// and a release within one frame are both kept); null when this platform cannot, and the window polls instead.
    /// </summary>
    IInputSource? HookMouse(Vector2 cursor);
}

/// <summary>A monitor's work area: the screen without the panels and docks of the desktop.</summary>
internal readonly record struct WorkArea(int X, int Y, int Width, int Height);

/// <summary>What <see cref="IWindowHost.ProbeDisplay"/> found.</summary>
/// <param name="Problem">Why no window can open, or null when one can.</param>
/// <param name="LacksDirectRendering">True when OpenGL will run on the processor (a virtual display); false when unknown.</param>
/// <param name="Hold">The open connection to the display, when one was kept; null otherwise.</param>
internal readonly record struct DisplayProbe(string? Problem, bool LacksDirectRendering, IDisposable? Hold = null);
