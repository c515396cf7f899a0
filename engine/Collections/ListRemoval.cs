namespace Vantrel.Engine;

/// <summary>Removal by reference from lists of engine objects.</summary>
public static class ListRemoval
{
    /// <summary>
    /// Removes the first element that is <paramref name="item"/> itself; false when none is. Unlike
    /// <see cref="List{T}.Remove"/>, it needs no equality comparer, which the runtime makes on a type's first use
    /// (in play, for the first finger lifted).
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
