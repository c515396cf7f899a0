namespace Vantrel.Engine;

/// <summary>
/// Copies of one template made through a container and used again: built ahead inactive, each taken out where a
/// fresh copy lands and put away after its lifetime instead of destroyed, so that taking one allocates nothing. A copy
/// built ahead or put away counts as absent, as a destroyed one does, until it is taken again. More
/// copies at once than were built ahead get fresh ones, kept for later. A template that a put-away copy cannot
/// restart as a fresh one (<see cref="SceneObject.CanBeReused"/>) gets a fresh copy per use, destroyed after its lifetime.
/// </summary>
public sealed class CopyPool
{
    private readonly Container _container;
    private readonly SceneObject _template;
    private readonly List<SceneObject> _copies;
    private readonly bool _reusable;

    public CopyPool(Container container, SceneObject template, int ahead)
    {
        _container = container;
        _template = template;
        // A copy of an inactive template stays inactive, as a fresh one would; only an active template's are reused.
        _reusable = template.ActiveSelf && template.CanBeReused;
        _copies = new List<SceneObject>(_reusable ? ahead : 0);
        if (!_reusable) return;
        // Inactive, so nothing of a copy is created or started before its first use, as with a fresh copy; put away
        // at once, so that its components make room now for what they play.
        for (var i = 0; i < ahead; i++)
        {
            var copy = container.Instantiate(template, null, active: false);
            copy.PutAway();
            _copies.Add(copy);
        }
    }

    /// <summary>The copies made so far, in use or put away.</summary>
    public IReadOnlyList<SceneObject> Copies => _copies;

    /// <summary>
    /// An active copy at the end of its scene's roots, as a fresh one: its components start in the next frame. It is put
    /// away (or destroyed, for a template that cannot be reused) after <paramref name="lifetimeSeconds"/> of scaled time.
    /// </summary>
    public SceneObject Take(float lifetimeSeconds)
    {
        if (!_reusable)
        {
            var fresh = _container.Instantiate(_template);
            fresh.Destroy(lifetimeSeconds);
            return fresh;
        }
        var copy = TakePutAway();
        if (copy is null)
        {
            copy = _container.Instantiate(_template);
            _copies.Add(copy);
        }
        copy.PutAway(lifetimeSeconds);
        return copy;
    }

    private SceneObject? TakePutAway()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (copy.IsDestroyed || !copy.IsPutAway) continue;
            copy.TakeOut();
            return copy;
        }
        return null;
    }
}
