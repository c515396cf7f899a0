using System.Collections;
using Vantrel.Engine;

namespace Vantrel.Ostrel.Extensions;

public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    public static T AddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.AddComponent<T>();

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled game time, as a routine of
    /// <paramref name="component"/>: never within this call, and dropped if the component is destroyed or its object
    /// deactivated first. It is the component's pooled delayed call, so it allocates nothing.
    /// </summary>
    public static void CallWithDelay(this Component component, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        component.CallAfter(delay, action);
    }

    /// <summary>A new routine of two steps: it waits <paramref name="delay"/> seconds of scaled game time, then invokes
    /// <paramref name="action"/> once. For a caller that wants the routine itself, to start, hold or stop.</summary>
    public static IEnumerator CallWithDelayCoroutine(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Wait(delay, action);
    }

    private static IEnumerator Wait(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }
}
