/*
 * Carries a wrongly prohibited item, which rewrites the accuracy without raising the count.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemProhibitedWrongSignal : IItemSignal
{
    public ItemProhibitedWrongSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
