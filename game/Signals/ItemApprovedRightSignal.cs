/*
 * Carries a rightly approved item, which raises the accuracy and pays coins.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemApprovedRightSignal : IItemSignal
{
    public ItemApprovedRightSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
