using Vantrel.Engine;

namespace Vantrel.ItemsTypes;

/// <summary>Gives an item its types. Its object is the item: it also carries the rigid body, colliders and selectable marker.</summary>
[ContentType]
public sealed class ItemTypeProvider : Component
{
    [Designer] private List<ItemTypeAsset> _itemTypeAssets = new();

    public IReadOnlyList<ItemTypeAsset> ItemTypes => _itemTypeAssets;

    /// <summary>Adds a provider with the given types to an object built in code (tests and tools).</summary>
    internal static ItemTypeProvider Create(SceneObject item, List<ItemTypeAsset> types)
    {
        var provider = item.AddComponent<ItemTypeProvider>();
        provider._itemTypeAssets = types;
        return provider;
    }

    /// <summary>True when any of the item's types is the dangerous type.</summary>
    public bool IsDangerous
    {
        get
        {
            foreach (var type in _itemTypeAssets)
                if (type is not null && type.IsDangerous) return true;
            return false;
        }
    }
}
