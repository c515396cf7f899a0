/*
 * Reports a rightly approved item; the base class holds its scene object.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemApprovedRightSignal : ItemSignalBase
{
    public ItemApprovedRightSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
