namespace Vantrel.Engine.Desktop;

/// <summary>Tells, frame by frame, when the set of loaded scenes has changed since it last looked: a level came or went.</summary>
internal sealed class SceneSetWatch
{
    private readonly List<Scene> _seen = new();

    /// <summary>Whether <paramref name="scene"/> was loaded when the set was last seen.</summary>
    public bool Saw(Scene scene) => _seen.Contains(scene);

    /// <summary>True when the loaded scenes differ from those seen last; they are then taken as seen.</summary>
    public bool Changed(IReadOnlyList<Scene> loaded)
    {
        var same = loaded.Count == _seen.Count;
        for (var i = 0; same && i < loaded.Count; i++) same = ReferenceEquals(loaded[i], _seen[i]);
        return !same;
    }

    /// <summary>Takes the loaded scenes as seen.</summary>
    public void See(IReadOnlyList<Scene> loaded)
    {
        _seen.Clear();
        _seen.AddRange(loaded);
    }
}
