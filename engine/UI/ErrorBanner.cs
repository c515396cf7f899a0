namespace Vantrel.Engine;

/// <summary>
/// A problem the player or designer must see while the game goes on (an edit that cannot be loaded): the window
/// draws it over the game until it is cleared. The log gets the full text from whoever shows it.
/// </summary>
public sealed class ErrorBanner
{
    /// <summary>What happened, in one line; null when there is nothing to show.</summary>
    public string? Title { get; private set; }

    /// <summary>The located problems, one a line.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>What the reader can do about it.</summary>
    public string Footer { get; private set; } = "";

    /// <summary>Counts the changes, so that a drawer can tell a new message from the one it laid out.</summary>
    public int Version { get; private set; }

    public void Show(string title, IReadOnlyList<string> lines, string footer)
    {
        Title = title;
        Lines = lines;
        Footer = footer;
        Version++;
    }

    public void Clear()
    {
        if (Title is null) return;
        Title = null;
        Lines = [];
        Footer = "";
        Version++;
    }
}
