/*
 * Carries a wrongly approved item; a dangerous one sets off the explosion sequence.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemApprovedWrongSignal : IItemSignal
{
    public ItemApprovedWrongSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
