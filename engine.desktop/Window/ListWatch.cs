namespace Vantrel.Engine.Desktop;

/// <summary>
/// Tells, frame by frame, when a list of objects (the loaded scenes, the canvases) differs from the one last seen, so
/// that work for what came (a level's textures and sounds, a canvas's font sizes) is done once, not every frame.
/// </summary>
internal sealed class ListWatch<T> where T : class
{
    private readonly List<T> _seen = new();

    /// <summary>Whether <paramref name="item"/> was in the list when it was last seen.</summary>
    public bool Saw(T item) => _seen.Contains(item);

    /// <summary>True when <paramref name="current"/> differs from the list seen last, item by item.</summary>
    public bool Changed(IReadOnlyList<T> current)
    {
        var same = current.Count == _seen.Count;
        for (var i = 0; same && i < current.Count; i++) same = ReferenceEquals(current[i], _seen[i]);
        return !same;
    }

    /// <summary>Takes <paramref name="current"/> as seen.</summary>
    public void See(IReadOnlyList<T> current)
    {
        _seen.Clear();
        _seen.AddRange(current);
    }
}
