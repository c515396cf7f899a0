/*
 * Reports a missed item, whose scene object the base class holds.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemMissedSignal : ItemSignalBase
{
    public ItemMissedSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
