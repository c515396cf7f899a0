namespace Vantrel.Engine;

/// <summary>
/// A component that can be put away with its object and used again as a fresh copy (<see cref="SceneObject.PutAway()"/>):
/// putting it away ends what it plays and returns it to the state a fresh copy starts in, and its start step runs
/// again when the object is next active.
/// </summary>
public interface IReusableComponent
{
    /// <summary>
    /// Ends what the component plays and returns it to the state of a fresh copy that has not started; it may make room
    /// here for what it plays, so that its next start allocates nothing (a copy made ahead is put away as soon as it is made).
    /// </summary>
    void ResetForReuse();
}
