namespace Vantrel.Engine;

/// <summary>
/// Grows the runtime's cache of cast results to its full size at start. The runtime keeps one such table for the
/// process (casts to a generic type parameter, as in <see cref="SceneObject.GetComponent{T}"/>, and to arrays go
/// through it) and doubles it, up to 4096 entries (a 98 KB array), when a bucket of it is full. What fills it comes
/// from every thread and where a pair lands depends on where its types sit in memory, so, left alone, the last
/// doubling comes in a frame of play in some runs and not in others, on whatever thread casts then. Once full-size
/// the table is only ever overwritten, never grown again.
/// </summary>
public static class RuntimeCastCache
{
    /// <summary>Distinct types on each side: their pairs are twice the table's largest size.</summary>
    private const int Types = 96;

    private static int _grown;

    /// <summary>Makes the casts that grow the table (a few milliseconds, once a process).</summary>
    public static void Grow()
    {
        if (Interlocked.Exchange(ref _grown, 1) != 0) return;
        var types = new List<Type>(Types);
        foreach (var type in typeof(RuntimeCastCache).Assembly.GetTypes())
        {
            if (type.IsClass && !type.IsGenericTypeDefinition && !type.IsAbstract && type.IsPublic) types.Add(type);
            if (types.Count == Types) break;
        }
        // Each cast of an array to another array type of unrelated elements is a distinct pair of the cache.
        var arrays = new object[types.Count];
        var arrayTypes = new Type[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            arrays[i] = Array.CreateInstance(types[i], 0);
            arrayTypes[i] = arrays[i].GetType();
        }
        for (var target = 0; target < arrayTypes.Length; target++)
            for (var source = 0; source < arrays.Length; source++)
                arrayTypes[target].IsInstanceOfType(arrays[source]);
    }
}
