/*
 * Reports a deselected item; its namespace differs from that of ItemSelectedSignal.
 */
using Vantrel.Engine;

namespace Vantrel.Signals.Items;

public sealed class ItemDeselectedSignal : ItemSignalBase
{
    public ItemDeselectedSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
