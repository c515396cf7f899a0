/*
 * Starts a headless game for each test and steers it with key presses and frames stepped by hand,
 * then looks at windows, time, sound and scenes. xUnit builds a new instance for each test case
 * and disposes it afterwards, so a menu left open or a muted host does not carry over in the
 * session. The constructor leaves the game one second in, with the popup and the help overlay
 * showing, and the tests count on that start. Press and Frames move the game on; Shows,
 * Menu_Object and FindLevelScene read what came of it.
 */
using Vantrel.App;
using Vantrel.App.Pause;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The pause menu on the real content, headless, driven through the host's game keys as the window drives it.</summary>
public class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Takes both the normal and the error output, so a failed start can quote it and the restart
    /// test can search it.
    /// </summary>
    private readonly StringWriter _output = new();
    private readonly GameSession _session;

    public PauseMenuTests()
    {
        GameContentTypes.RegisterAll();
        _session = GameSession.Start(AppOptions.Parse(["--headless"]), ContentStore.FindDefaultRoot(), _output, _output);
        // A failed start is reported through Failure, not by an exception, so it is turned into
        // one here with the output as its explanation.
        if (_session.Failure is not null) throw new InvalidOperationException("the game did not start:\n" + _output);
        Frames(60);
    }

    /// <summary>
    /// Read through the session at each use, so a test needs no copy of its own. Menu expects the
    /// session to have a pause menu.
    /// </summary>
    private EngineHost Host => _session.Host;
    private PauseMenu Menu => _session.Pause!;

    /// <summary>
    /// Game time moves only through these calls, in fixed steps: 60 frames are one second, 2 frames
    /// about 0.03 s, however long the machine takes.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _session.Frame(1f / 60f);
    }

    /// <summary>
    /// For tests that want the settled state. A test that needs a fade still under way presses the
    /// key on Host.Keys itself and steps fewer frames.
    /// </summary>
    private void Press(GameKey key)
    {
        Host.Keys.Press(key);
        Frames(60); // a second: fades finish
    }

    /// <summary>
    /// True if at least one canvas of that name is active with all its parents and not destroyed;
    /// the name alone is not enough, because a closed window's canvas may still be listed.
    /// </summary>
    private bool Shows(string canvasName)
    {
        foreach (var canvas in Host.Ui.Canvases)
            if (canvas.SceneObject.Name == canvasName && canvas.SceneObject.ActiveInHierarchy && !canvas.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Two windows are open at the start, so the first two presses close one each, the third opens
    /// the menu and the fourth closes it again.
    /// </summary>
    [Fact]
    public void Escape_closes_the_topmost_window_first_and_opens_the_menu_when_none_is_left()
    {
        Assert.True(Shows("ProhibitedItemsListPopup"));
        Assert.True(Shows("ItemSelectedHelpOverlay")); // under the popup

        Press(GameKey.Back);
        Assert.False(Shows("ProhibitedItemsListPopup"));
        Assert.True(Shows("ItemSelectedHelpOverlay"));
        Assert.False(Menu.IsOpen);

        Press(GameKey.Back);
        Assert.False(Shows("ItemSelectedHelpOverlay"));
        Assert.False(Menu.IsOpen);

        Press(GameKey.Back);
        Assert.True(Menu.IsOpen);
        Assert.Equal(PauseReason.BackKey, Menu.OpenedBy);

        Press(GameKey.Back); // the menu's Resume takes it
        Assert.False(Menu.IsOpen);
    }

    /// <summary>
    /// Three presses fall within about 0.07 s, far less than a fade. A window already closing must
    /// not take another press, or the third would not reach the menu. The open menu then freezes
    /// both fades, so they end only after the pause key resumes the game and Press runs its second.
    /// </summary>
    [Fact]
    public void A_window_fading_out_leaves_the_next_back_press_to_the_one_below()
    {
        Host.Keys.Press(GameKey.Back);
        Frames(2); // the popup is still fading out
        Host.Keys.Press(GameKey.Back);
        Frames(2); // so is the help overlay
        Host.Keys.Press(GameKey.Back);
        Frames(2);
        Assert.True(Menu.IsOpen); // and their fades wait for it
        Press(GameKey.Pause);
        Assert.False(Shows("ProhibitedItemsListPopup"));
        Assert.False(Shows("ItemSelectedHelpOverlay"));
    }

    [Fact]
    public void The_open_menu_stops_scaled_time_and_the_pause_key_toggles_it()
    {
        Press(GameKey.Pause);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.True(Host.Audio.ListenerPaused);
        // Taken once the menu is open. The 120 frames that follow would add two seconds at normal
        // scale; at scale 0 they add nothing, so exact equality is right even for floating-point
        // time.
        var time = Host.Time.Time;
        var routines = Host.RunningRoutineCount;
        Frames(120);
        Assert.Equal(time, Host.Time.Time);
        Assert.Equal(routines, Host.RunningRoutineCount);
        Assert.True(Shows("ProhibitedItemsListPopup")); // its fade and everything else wait

        Press(GameKey.Pause);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.False(Host.Audio.ListenerPaused);
        Assert.True(Host.Time.Time > time);
    }

    /// <summary>
    /// Opens the menu directly and steps no frame, so the reason and its text must be in place as
    /// soon as Open returns. This also reaches the lost-focus case, which a headless run has no
    /// window to cause.
    /// </summary>
    [Theory]
    [InlineData(PauseReason.PauseKey, "Escape or P resumes.")]
    [InlineData(PauseReason.BackKey, "Escape or P resumes.")]
    [InlineData(PauseReason.FocusLost, "Paused while the window was in the background.\nEscape or P resumes.")]
    public void The_menu_says_why_it_is_open(PauseReason reason, string text)
    {
        Menu.Open(reason);
        Assert.Equal(reason, Menu.OpenedBy);
        Assert.Equal(text, Menu.ReasonText);
    }

    [Fact]
    public void Mute_shows_the_crossed_speaker_until_unmuted()
    {
        // The indicator sits beside the menu's panel and not in it, so it can show while the menu
        // is closed.
        var indicator = Menu_Object("MuteIndicator");
        Assert.False(indicator.ActiveInHierarchy);
        Press(GameKey.Mute);
        Assert.True(Host.Audio.Muted);
        Assert.True(indicator.ActiveInHierarchy);
        Assert.Equal("Unmute", Menu_Object("Menu/Panel/Mute/Label").GetComponent<Text>()!.Value);

        Press(GameKey.Pause);
        // Unmutes by the button where the key muted, so both ways must act on the same state. No
        // frame follows the click: the change has to be immediate.
        Menu_Object("Menu/Panel/Mute").GetComponent<Button>()!.InvokeClick();
        Assert.False(Host.Audio.Muted);
        Assert.False(indicator.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_loads_the_current_level_afresh_and_the_menu_survives_the_load()
    {
        // With the popup closed here, seeing it again after the restart proves that the level was
        // built anew.
        Press(GameKey.Back); // closes the popup
        Frames(300);
        var level = FindLevelScene();
        Press(GameKey.Pause);
        Menu_Object("Menu/Panel/Restart").GetComponent<Button>()!.InvokeClick();
        // The click itself closes the menu and restores the time scale; the load gets the 60
        // frames after it.
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Host.Time.TimeScale);
        Frames(60);

        var reloaded = FindLevelScene();
        // Another scene object with the same name, while the old one is unloaded, means a real
        // reload and not a reset in place.
        Assert.NotSame(level, reloaded);
        Assert.False(level.IsLoaded);
        Assert.Equal(level.Name, reloaded.Name);
        Assert.True(Shows("ProhibitedItemsListPopup")); // a fresh level starts with its popup
        Assert.Contains("Restarting level 0.", _output.ToString());

        Press(GameKey.Pause);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void Quit_ends_the_run_with_exit_code_0()
    {
        Press(GameKey.Pause);
        Assert.False(Menu_Object("Menu/Panel/Fullscreen").GetComponent<Button>()!.Interactable); // no window
        Menu_Object("Menu/Panel/Quit").GetComponent<Button>()!.InvokeClick();
        // Checked straight after the click, so the session must count as finished without another
        // frame.
        Assert.True(_session.Finished);
        Assert.Equal(0, _session.ExitCode);
    }

    /// <summary>
    /// Finds a node by its path below the pause menu's canvas, inactive nodes included, as the
    /// hidden mute indicator shows. A wrong path throws with the path in the message instead of
    /// handing a null to the test.
    /// </summary>
    private SceneObject Menu_Object(string path)
    {
        foreach (var canvas in Host.Ui.Canvases)
            if (canvas.SceneObject.Name == "PauseMenu")
                return canvas.Transform.FindPath(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);
        throw new InvalidOperationException("no pause menu canvas");
    }

    /// <summary>
    /// Returns the first loaded scene whose name starts with "Level", in exact case. The restart
    /// test calls it before and after the load and compares the two.
    /// </summary>
    private Scene FindLevelScene()
    {
        for (var i = 0; i < Host.Scenes.Count; i++)
            if (Host.Scenes.GetSceneAt(i).Name.StartsWith("Level", StringComparison.Ordinal)) return Host.Scenes.GetSceneAt(i);
        throw new InvalidOperationException("no level scene is loaded");
    }

    public void Dispose() => _session.Dispose();
}
