/*
 * Makes DangerousItemFeedback stage its paying close-up when the prohibited item is dangerous.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public sealed class ItemProhibitedRightSignal : ItemSignalBase
{
    public ItemProhibitedRightSignal(SceneObject sceneObject) : base(sceneObject)
    {
    }
}
