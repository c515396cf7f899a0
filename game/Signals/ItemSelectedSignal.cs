/*
 * Carries the selected item's scene object, readable through IItemSignal by generic code.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemSelectedSignal : IItemSignal
{
    public ItemSelectedSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
