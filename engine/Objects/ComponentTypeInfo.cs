/*
 * Reflects once over a component type to learn which per-frame methods it overrides, then serves
 * the cached answer to later lookups of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine;

/// <summary>Which per-frame steps a component type overrides; looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasFrameUpdate { get; private init; }
    public bool HasLateFrameUpdate { get; private init; }
    public bool HasFixedStep { get; private init; }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasFrameUpdate = Overrides(t, "OnFrameUpdate"),
        HasLateFrameUpdate = Overrides(t, "OnLateFrameUpdate"),
        HasFixedStep = Overrides(t, "OnFixedStep"),
    });

    private static bool Overrides(Type type, string name)
    {
        // The names passed in must match Component's methods: after a rename this finds null and
        // the step counts as not overridden, without an error.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // NavAgent's OnFrameUpdate is declared in NavAgent but first defined in Component, so it
        // counts; an inherited override counts too.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
