using Vantrel.Engine;

namespace Vantrel.App.Pause;

/// <summary>
/// The pause menu and the mute indicator, from the canvas template "UI/PauseMenu", kept across level loads.
/// The pause key opens and closes the menu; the back key opens it when no button took the press (its Resume
/// button takes it while it is open); the mute key mutes. While the menu is open the game's scaled time stands
/// still (time scale 0: the level's physics, tweens and routines stop) and the listener is paused; the canvas
/// still takes input, on unscaled time. Buttons: Resume, Restart level, Mute/Unmute, Fullscreen, Quit.
/// </summary>
public sealed class PauseMenu
{
    public const string TemplatePath = "UI/PauseMenu";

    private readonly EngineHost _host;
    private readonly SceneObject _root;
    private readonly SceneObject _menu;
    private readonly SceneObject _muteIndicator;
    private readonly Text _reason;
    private readonly Text _muteLabel;
    private readonly Text _fullscreenLabel;
    private readonly Button _fullscreen;
    private float _timeScaleBefore = 1f;

    private PauseMenu(EngineHost host, SceneObject root)
    {
        _host = host;
        _root = root;
        _menu = Child("Menu");
        _muteIndicator = Child("MuteIndicator");
        _reason = Part<Text>("Menu/Panel/Reason");
        _muteLabel = Part<Text>("Menu/Panel/Mute/Label");
        _fullscreenLabel = Part<Text>("Menu/Panel/Fullscreen/Label");
        _fullscreen = Part<Button>("Menu/Panel/Fullscreen");
        Part<Button>("Menu/Panel/Resume").Clicked += Close;
        Part<Button>("Menu/Panel/Restart").Clicked += RestartLevel;
        Part<Button>("Menu/Panel/Mute").Clicked += ToggleMute;
        _fullscreen.Clicked += ToggleFullscreen;
        Part<Button>("Menu/Panel/Quit").Clicked += () => QuitRequested?.Invoke();
        ShowWindowState();
    }

    /// <summary>Quit was chosen.</summary>
    public event Action? QuitRequested;

    /// <summary>Switches the window's fullscreen; null without a window (the button is then disabled).</summary>
    public Action? ToggleFullscreenAction { get; set; }

    /// <summary>Whether the window is fullscreen now, for the button's label.</summary>
    public Func<bool>? IsFullscreen { get; set; }

    public bool IsOpen => _menu.ActiveSelf;

    public PauseReason? OpenedBy { get; private set; }

    /// <summary>The menu's reason line as shown.</summary>
    public string ReasonText => _reason.Value;

    /// <summary>Builds the menu from its loaded template; throws <see cref="ContentException"/> when a part is missing.</summary>
    public static PauseMenu Create(EngineHost host, SceneObject template)
    {
        var root = host.Injection.Project.Instantiate(template);
        host.Scenes.MakePersistent(root);
        return new PauseMenu(host, root);
    }

    /// <summary>Acts on this frame's game keys, in order; call after each host frame.</summary>
    public void AfterFrame()
    {
        var keys = _host.Keys;
        var pressed = keys.Pressed;
        for (var i = 0; i < pressed.Count; i++)
        {
            switch (pressed[i])
            {
                case GameKey.Pause:
                    if (IsOpen) Close();
                    else Open(PauseReason.PauseKey);
                    break;
                case GameKey.Back when !keys.BackHandled && !IsOpen:
                    Open(PauseReason.BackKey);
                    break;
                case GameKey.Mute:
                    ToggleMute();
                    break;
            }
        }
    }

    public void Open(PauseReason reason)
    {
        if (IsOpen) return;
        OpenedBy = reason;
        _reason.Value = reason == PauseReason.FocusLost
            ? "Paused while the window was in the background.\nEscape or P resumes."
            : "Escape or P resumes.";
        ShowWindowState();
        _timeScaleBefore = _host.Time.TimeScale;
        _host.Time.TimeScale = 0f;
        _host.Audio.ListenerPaused = true;
        _menu.SetActive(true);
        _host.Log.Info(reason == PauseReason.FocusLost ? "Paused: the window lost focus." : "Paused.");
    }

    public void Close()
    {
        if (!IsOpen) return;
        _menu.SetActive(false);
        OpenedBy = null;
        _host.Time.TimeScale = _timeScaleBefore;
        _host.Audio.ListenerPaused = false;
        _host.Log.Info("Resumed.");
    }

    /// <summary>Closes the menu and loads the current level afresh through the level manager.</summary>
    public void RestartLevel()
    {
        Close();
        _host.Log.Info($"Restarting level {LevelManager.CurrentLevel}.");
        LevelManager.LoadLevel(LevelManager.CurrentLevel);
    }

    public void ToggleMute()
    {
        _host.Audio.Muted = !_host.Audio.Muted;
        ShowWindowState();
    }

    private void ToggleFullscreen()
    {
        ToggleFullscreenAction?.Invoke();
        ShowWindowState();
    }

    /// <summary>Shows the mute and fullscreen state as it is now (the mute indicator, the buttons' labels).</summary>
    public void ShowWindowState()
    {
        _muteIndicator.SetActive(_host.Audio.Muted);
        _muteLabel.Value = _host.Audio.Muted ? "Unmute" : "Mute";
        _fullscreen.Interactable = ToggleFullscreenAction is not null;
        _fullscreenLabel.Value = IsFullscreen?.Invoke() == true ? "Windowed" : "Fullscreen";
    }

    private SceneObject Child(string path) =>
        _root.Transform.FindPath(path)?.SceneObject ?? throw MissingPart(path);

    private T Part<T>(string path) where T : Component =>
        Child(path).GetComponent<T>() ?? throw MissingPart(path + " (" + typeof(T).Name + ")");

    private static ContentException MissingPart(string path) =>
        new([new ContentError(TemplatePath + ContentStore.TemplateExtension, path, "", "the pause menu needs this object")]);
}
