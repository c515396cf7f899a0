using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine;

/// <summary>The [Designer] fields of a type, including inherited private ones; looked up once per type.</summary>
internal static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ListCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InjectCache = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InjectMethods = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in AllFields(t))
            if (f.IsDefined(typeof(DesignerAttribute), false)) map.TryAdd(f.Name, f);
        return map;
    });

    /// <summary>The [Designer] fields of a type as <see cref="Of"/> holds them, in its order (to walk without an enumerator).</summary>
    public static FieldInfo[] List(Type type) => ListCache.GetOrAdd(type, static t => Of(t).Values.ToArray());

    /// <summary>The [Designer] fields of a type that are also [Required], in declaration order.</summary>
    public static FieldInfo[] Required(Type type) => RequiredCache.GetOrAdd(type, static t =>
        List(t).Where(f => f.IsDefined(typeof(RequiredAttribute), false)).ToArray());

    public static FieldInfo[] InjectedFields(Type type) => InjectCache.GetOrAdd(type, static t =>
        AllFields(t).Where(f => f.IsDefined(typeof(InjectAttribute), false)).ToArray());

    public static MethodInfo[] InjectedMethods(Type type) => InjectMethods.GetOrAdd(type, static t =>
    {
        var list = new List<MethodInfo>();
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(InjectAttribute), false)) list.Add(m);
        list.Reverse(); // base classes first
        return list.ToArray();
    });

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
