/*
 * Reports a wrongly prohibited item through the scene object in the base class.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemProhibitedWrongSignal : ItemSignalBase
{
    public ItemProhibitedWrongSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
