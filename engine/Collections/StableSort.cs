namespace Vantrel.Engine;

/// <summary>
/// An in-place sort that keeps equal elements in the order they were in (<see cref="List{T}.Sort()"/> does not) and
/// allocates nothing: an insertion sort, for the short lists of canvases or suitcases it orders.
/// </summary>
public static class StableSort
{
    public static void Sort<T>(List<T> list, Comparison<T> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var current = list[i];
            var j = i - 1;
            while (j >= 0 && compare(list[j], current) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = current;
        }
    }
}
