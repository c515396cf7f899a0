namespace Vantrel.Engine;

/// <summary>
/// Lookups and removal by reference in lists of engine objects. Unlike <see cref="List{T}.Remove"/> and
/// <see cref="List{T}.IndexOf(T)"/>, they need no equality comparer, which the runtime makes on a type's first use: in
/// play, for the first finger lifted or the first inspection that ends.
/// </summary>
public static class ReferenceLists
{
    /// <summary>The index of the first element that is <paramref name="item"/> itself; -1 when none is.</summary>
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first element that is <paramref name="item"/> itself; false when none is.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        var index = list.IndexOfReference(item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}
