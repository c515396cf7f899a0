/*
 * Resolves services by declared type from an Autofac scope and hands them to objects through
 * reflection. InjectionRoot passes whole trees to InjectTree when it sets up a scene or copies a
 * template, and single objects to Inject. Failures go to the log instead of the caller, so one
 * unbound service or throwing method does not stop the rest of the tree.
 */
using Autofac;

namespace Vantrel.Engine;

/// <summary>Fills [Inject] fields and calls [Inject] methods of an object from a container scope.</summary>
internal static class Injector
{
    public static void Inject(object target, ILifetimeScope scope, EngineLog log)
    {
        var type = target.GetType();
        // Fields come before methods, so an [Inject] method can already read them; an unbound
        // field is logged and keeps its value.
        foreach (var field in DesignerFields.InjectedFields(type))
        {
            if (ServiceResolution.TryResolve(scope, field.FieldType, out var value)) field.SetValue(target, value);
            else log.Error($"Cannot inject field '{field.Name}' of '{type.Name}': nothing is bound as '{TypeName(field.FieldType)}'.",
                target as EngineObject);
        }
        foreach (var method in DesignerFields.InjectedMethods(type))
        {
            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            var ok = true;
            for (var i = 0; i < parameters.Length; i++)
            {
                if (ServiceResolution.TryResolve(scope, parameters[i].ParameterType, out var value)) args[i] = value;
                else
                {
                    // No break here: the remaining parameters are still tried, so one run logs
                    // each unbound one before the method is skipped.
                    ok = false;
                    log.Error($"Cannot call '{type.Name}.{method.Name}': nothing is bound as '{TypeName(parameters[i].ParameterType)}'.",
                        target as EngineObject);
                }
            }
            if (!ok) continue;
            try
            {
                method.Invoke(target, args);
            }
            catch (Exception e)
            {
                log.Exception(e, target as EngineObject);
            }
        }
    }

    /// <summary>Whether the type has [Inject] fields or methods.</summary>
    public static bool Wants(Type type) => DesignerFields.InjectedFields(type).Length > 0 || DesignerFields.InjectedMethods(type).Length > 0;

    /// <summary>Injects every component of the tree and records the scope on each object, for components added later.</summary>
    public static void InjectTree(SceneObject root, ILifetimeScope scope, EngineLog log)
    {
        // InjectionRoot.ScopeOf climbs from an added component's object to the nearest one with
        // this set.
        root.InjectedFrom = scope;
        foreach (var c in root.Components)
            if (c is not Transform) Inject(c, scope, log);
        foreach (var child in root.Transform.Children) InjectTree(child.SceneObject, scope, log);
    }

    /// <summary>
    /// Writes generic types readably in errors, recursing into arguments: List`1 of Int32 becomes
    /// List&lt;Int32&gt;.
    /// </summary>
    private static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;
}
