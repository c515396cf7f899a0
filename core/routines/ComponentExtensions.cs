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
    /// Runs the action once after the delay in scaled seconds, as a routine of the component: it never runs
    /// within this call, and it is dropped if the component is destroyed or its object deactivated first.
    /// </summary>
    public static Routine CallWithDelay(this Component component, float delay, Action action) =>
        component.StartRoutine(CallWithDelayCoroutine(delay, action));

    public static IEnumerator CallWithDelayCoroutine(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }
}
