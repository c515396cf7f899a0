/*
 * Adds components to a scene object, directly or through one of its components, optionally looking
 * for an existing one first.
 */
using Vantrel.Engine;

namespace Vantrel.Ostrel.Extensions;

public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    /// <summary>
    /// Unlike GetOrAddComponent, doesn't look first: each call requests another T.
    /// </summary>
    public static T AddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.AddComponent<T>();
}
