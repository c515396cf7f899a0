namespace Vantrel.ItemsTypes;

public static class Extensions
{
    /// <summary>True when the provider lists at least one of the given types (by identity); false when either side is empty.</summary>
    public static bool IsOneOfTypes(this ItemTypeProvider itemTypeProvider, IEnumerable<ItemTypeAsset> itemTypes)
    {
        var own = itemTypeProvider.ItemTypes;
        if (own.Count == 0) return false;
        if (itemTypes is IReadOnlyList<ItemTypeAsset> list)
        {
            for (var i = 0; i < list.Count; i++)
                if (Contains(own, list[i])) return true;
            return false;
        }
        foreach (var type in itemTypes)
            if (Contains(own, type)) return true;
        return false;
    }

    /// <summary>True when the provider lists the given type.</summary>
    public static bool IsOfType(this ItemTypeProvider itemTypeProvider, ItemTypeAsset itemType) =>
        Contains(itemTypeProvider.ItemTypes, itemType);

    private static bool Contains(IReadOnlyList<ItemTypeAsset> types, ItemTypeAsset candidate)
    {
        for (var i = 0; i < types.Count; i++)
            if (ReferenceEquals(types[i], candidate)) return true;
        return false;
    }
}
