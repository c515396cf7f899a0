/*
 * Carries a rightly prohibited item; its danger decides which class pays the coins.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemProhibitedRightSignal : IItemSignal
{
    public ItemProhibitedRightSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
