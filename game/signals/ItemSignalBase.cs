using Vantrel.Engine;

namespace Vantrel.Signals;

/// <summary>A signal about one item: the item's scene object.</summary>
public abstract class ItemSignalBase
{
    protected ItemSignalBase(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
