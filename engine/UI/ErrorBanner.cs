namespace Vantrel.Engine;

/// <summary>
/// A problem the player or designer must see (content that cannot load): the window draws it over the game
/// until it is cleared. The log gets the full text from whoever shows it.
/// </summary>
public sealed class ErrorBanner
{
    /// <summary>The text shown, or null when there is none.</summary>
    public string? Text { get; private set; }

    public void Show(string text) => Text = text;

    public void Clear() => Text = null;
}
