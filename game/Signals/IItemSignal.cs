using Vantrel.Engine;

namespace Vantrel.Signals;

/// <summary>
/// A signal about one item: the item's scene object. Signals are structs, so firing one allocates nothing; code that
/// takes any item signal is generic over this interface rather than boxing it.
/// </summary>
public interface IItemSignal
{
    SceneObject SceneObject { get; }
}
