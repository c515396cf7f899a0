using System.Diagnostics.CodeAnalysis;
using Autofac;
using Autofac.Core;

namespace Vantrel.Engine;

/// <summary>
/// Resolves what a constructor parameter, an [Inject] field or an [Inject] method parameter asks for. A list of a
/// service (IReadOnlyList, IReadOnlyCollection, IEnumerable or an array) gets every component bound as that service,
/// in the order they were bound, as Autofac's own collections do, but without the expression Autofac compiles for
/// each list type (which a level's first load waited for, with the JIT of its result).
/// </summary>
internal static class ServiceResolution
{
    public static bool TryResolve(IComponentContext context, Type type, [NotNullWhen(true)] out object? value)
    {
        if (ListElement(type) is { } element)
        {
            value = ResolveAll(context, element);
            return true;
        }
        return context.TryResolve(type, out value);
    }

    private static Type? ListElement(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static Array ResolveAll(IComponentContext context, Type element)
    {
        var service = new TypedService(element);
        var registrations = context.ComponentRegistry.ServiceRegistrationsFor(service).OrderBy(r => r.GetRegistrationOrder()).ToList();
        var all = Array.CreateInstance(element, registrations.Count);
        for (var i = 0; i < registrations.Count; i++)
            all.SetValue(context.ResolveComponent(new ResolveRequest(service, registrations[i], [])), i);
        return all;
    }
}
