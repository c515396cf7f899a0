/*
 * Carries a missed item; DecisionSounds plays a sound, while AccuracyCalculator does not listen.
 */
using Vantrel.Engine;

namespace Vantrel.Signals;

public readonly struct ItemMissedSignal : IItemSignal
{
    public ItemMissedSignal(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
}
