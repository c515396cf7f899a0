namespace Vantrel.Tests.App;

/// <summary>
/// The first level in a 1280 × 720 window (canvas units are pixels), as the tests that play it with real input
/// read it from the window's picture: where its buttons are and how to tell what it shows.
/// </summary>
internal static class FirstScreen
{
    public const string Size = "1280x720";

    public static readonly (int X, int Y) GotIt = (640, 616);
    public static readonly (int X, int Y) Restart = (640, 323);
    public static readonly (int X, int Y) Quit = (640, 567);

    /// <summary>The popup's blue GOT IT button, mostly faded in.</summary>
    public static bool ShowsPopup(GameWindow window) => BlueOverRed(window) > 100;

    /// <summary>No trace of the GOT IT button's blue: the popup has faded out.</summary>
    public static bool PopupGone(GameWindow window) => BlueOverRed(window) < 30;

    /// <summary>The dark band of the help overlay at the bottom has given way to the floor.</summary>
    public static bool HelpGone(GameWindow window)
    {
        var (r, g, b) = window.MeanColour(480, 655, 320, 30);
        return (r + g + b) / 3 > 120;
    }

    /// <summary>The pause menu's red Quit button.</summary>
    public static bool ShowsMenu(GameWindow window)
    {
        var (r, _, b) = window.MeanColour(Quit.X - 40, Quit.Y - 10, 80, 20);
        return r - b > 80;
    }

    /// <summary>The approve tray, which the popup's shade darkens.</summary>
    public static readonly (int X, int Y, int Width, int Height) Tray = (120, 330, 120, 100);

    public static void WaitForPopup(GameWindow window) => window.WaitUntil(ShowsPopup, "the prohibited items popup with its GOT IT button");

    /// <summary>
    /// Closes the popup and then the help overlay with Escape, as a player does once the popup shows; each press waits
    /// until the last one has shown, since two presses in one frame would count as one.
    /// </summary>
    public static void EscapePopupAndHelp(GameWindow window)
    {
        WaitForPopup(window);
        window.Key("Escape"); // the popup's GOT IT
        window.WaitUntil(PopupGone, "the popup faded out");
        window.Key("Escape"); // the help overlay's close button
        window.WaitUntil(HelpGone, "the help overlay faded out");
    }

    public static void WaitForMenu(GameWindow window) => window.WaitUntil(ShowsMenu, "the pause menu");

    private static double BlueOverRed(GameWindow window)
    {
        var (r, _, b) = window.MeanColour(GotIt.X - 40, GotIt.Y - 16, 80, 25);
        return b - r;
    }
}
