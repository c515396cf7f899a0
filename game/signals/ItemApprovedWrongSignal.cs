/*
 * Makes GameInstaller open the warning window and DangerousItemFeedback blow up a dangerous item.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemApprovedWrongSignal : ItemSignalBase
{
    public ItemApprovedWrongSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
