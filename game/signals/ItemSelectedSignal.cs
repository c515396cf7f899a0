/*
 * Reports a selected item; subscribers read its scene object from the base class.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemSelectedSignal : ItemSignalBase
{
    public ItemSelectedSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
