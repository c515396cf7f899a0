/*
 * Carries the deselected item's scene object, in the same form as ItemSelectedSignal.
 */
using Vantrel.Engine;

namespace Vantrel.Signals.Items;

public readonly struct ItemDeselectedSignal : IItemSignal
{
    public ItemDeselectedSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
