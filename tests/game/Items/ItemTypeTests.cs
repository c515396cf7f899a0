/*
 * Checks how item types are compared: lists of types match when they share the same asset object,
 * while the dangerous mark depends on the exact name.
 */
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Game.Items;

public class ItemTypeTests
{
    /// <summary>
    /// Rows hold the item's types, the list to compare with and whether they match. An empty list
    /// on either side gives no match.
    /// </summary>
    public static TheoryData<string[], string[], bool> Cases => new()
    {
        { [], [], false },
        { ["Knife"], [], false },
        { [], ["Knife"], false },
        { ["Book", "Knife"], ["Gun", "Knife"], true },
        { ["Book"], ["Gun"], false },
        { ["Knife"], ["Knife (another asset)"], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Types_match_by_asset_identity(string[] itemTypes, string[] listTypes, bool expected)
    {
        using var host = new HostFixture();
        var assets = new Dictionary<string, ItemTypeAsset>();
        ItemTypeAsset Asset(string key)
        {
            // The same key returns the same asset, while the name is only the part before the
            // first space. "Knife" and "Knife (another asset)" therefore become two assets that
            // are both named Knife, and these must not match.
            if (!assets.TryGetValue(key, out var asset))
                assets[key] = asset = ItemTypeAsset.Create(key.Split(' ')[0]);
            return asset;
        }
        var provider = ItemTypeProvider.Create(new SceneObject("item"), itemTypes.Select(Asset).ToList());
        Assert.Equal(expected, provider.IsOneOfTypes(listTypes.Select(Asset).ToList()));
    }

    [Theory]
    [InlineData("Dangerous", true)]
    [InlineData("dangerous", false)]
    [InlineData("Dangerous ", false)]
    public void Only_the_exact_name_Dangerous_marks_a_dangerous_item(string name, bool dangerous)
    {
        using var host = new HostFixture();
        // The tested name comes second, so a check of the first type alone would fail.
        var provider = ItemTypeProvider.Create(new SceneObject("item"), [ItemTypeAsset.Create("Book"), ItemTypeAsset.Create(name)]);
        Assert.Equal(dangerous, provider.IsDangerous);
    }
}
