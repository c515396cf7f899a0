using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine;

/// <summary>
/// The types that content files may name: every type marked <see cref="ContentTypeAttribute"/> in the
/// registered assemblies. Any other type name in a file is refused.
/// </summary>
public static class ContentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new();
    private static readonly ConcurrentDictionary<Type, string> Names = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Assemblies = new();

    static ContentTypes() => RegisterAssembly(typeof(ContentTypes).Assembly);

    /// <summary>Registers every marked type of an assembly (once per assembly).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!Assemblies.TryAdd(assembly, true)) return;
        foreach (var type in assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
            if (attribute is null || type.IsGenericTypeDefinition) continue;
            Register(type, attribute.Name ?? type.Name);
        }
    }

    public static void Register(Type type, string name)
    {
        if (ByName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException(
                $"Content type name '{name}' is used by both '{existing.FullName}' and '{type.FullName}'.");
        ByName[name] = type;
        Names[type] = name;
    }

    public static bool TryGet(string name, out Type type) => ByName.TryGetValue(name, out type!);

    public static bool IsRegistered(Type type) => Names.ContainsKey(type);

    /// <summary>The content name of a registered type, or its simple name.</summary>
    public static string NameOf(Type type) => Names.TryGetValue(type, out var name) ? name : type.Name;

    public static IEnumerable<Type> All => Names.Keys;
}
