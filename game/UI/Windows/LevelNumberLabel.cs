using System.Globalization;
using Vantrel.Engine;

namespace Vantrel.UI.Windows;

/// <summary>Writes the running level's number, counted from 1, into its text when it starts ("Level 1").</summary>
[ContentType]
public sealed class LevelNumberLabel : Component
{
    /// <summary>The text with {0} where the number goes.</summary>
    [Designer] private string _format = "Level {0}";

    [Inject] private EngineLog _log = null!;

    protected override void OnStarted()
    {
        if (GetComponent<Text>() is not { } text)
        {
            _log.Error($"LevelNumberLabel on '{SceneObject.Name}' needs a Text on the same object.", this);
            return;
        }
        text.Value = string.Format(CultureInfo.InvariantCulture, _format, LevelManager.CurrentLevel + 1);
    }
}
