/*
 * Checks the item type assets against the sprites they show and the one type marked dangerous.
 * Icons come from a fixed table, while the danger check goes through the files found in the
 * folder.
 */
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.Content.ItemTypes;

public class ItemTypeAssetTests
{
    /// <summary>
    /// Asset name and sprite file name. Broader types borrow an item's picture: Weapon shows the
    /// gun, as Gun does.
    /// </summary>
    public static TheoryData<string, string> Icons => new()
    {
        { "Clothes", "clothes" }, { "Book", "book" }, { "Laptop", "laptop" }, { "Phone", "phone" },
        { "WaterBottle", "water_bottle" }, { "Knife", "knife" }, { "Gun", "gun" }, { "Scissors", "scissors" },
        { "Lighter", "lighter" }, { "Dangerous", "bomb" },
        { "Weapon", "gun" }, { "Liquid", "water_bottle" }, { "Electronics", "laptop" }, { "Sharp", "knife" }, { "Flammable", "lighter" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_type_asset_loads_and_names_its_item_sprite(string type, string sprite)
    {
        using var f = new GameContentFixture();
        var asset = f.Store.LoadAsset<ItemTypeAsset>("ItemTypes/" + type);
        Assert.NotNull(asset.Icon);
        Assert.Equal($"Sprites/Items/{sprite}.png", asset.Icon.Path);
    }

    [Fact]
    public void Only_the_bomb_type_is_dangerous_and_it_is_named_exactly_Dangerous()
    {
        using var f = new GameContentFixture();
        // Paths are listed from the real content and loaded from the fixture's copy, so a newly
        // added type is checked without an edit here.
        var dangerous = GameContentFixture.PathsIn("ItemTypes", ".asset.json")
            .Select(f.Store.LoadAsset<ItemTypeAsset>)
            .Where(a => a.IsDangerous)
            .ToList();
        var bomb = Assert.Single(dangerous);
        Assert.Equal("Dangerous", bomb.Name);
        Assert.Equal("ItemTypes/Dangerous", bomb.Path);
    }
}
