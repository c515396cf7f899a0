/*
 * Parses the scene files of two levels as raw JSON and checks how their trays are marked, without
 * building scene objects. For each tray the test finds the node by name, takes its first mesh
 * colour as the floor, then compares that with the colours of the symbol child and everything
 * beneath it. The helpers walk the nodes through their children and components arrays, either of
 * which may be absent.
 */
using System.Text.Json.Nodes;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Content;

/// <summary>The trays tell approve from prohibit by a symbol as well as by colour, so that no colour vision is needed.</summary>
public class TraySymbolTests
{
    [Theory]
    [InlineData("Scenes/Level0")]
    [InlineData("Scenes/Level1")]
    public void Each_tray_carries_its_own_symbol_in_a_lightness_that_stands_out_from_its_floor(string level)
    {
        var objects = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentStore.FindDefaultRoot(), level + ContentStore.SceneExtension)))!["objects"]!.AsArray();
        var symbols = new List<string>();
        foreach (var (tray, symbol) in new[] { ("Approve Tray", "Tick"), ("Prohibit Tray", "Cross") })
        {
            var node = Find(objects, tray);
            Assert.True(node is not null, $"{level} has no {tray}");
            // Looks at the tray's own components, not its children, and First throws if none of
            // them is a coloured MeshRenderer.
            var floor = Colours(node!).First();
            var mark = node!["children"]?.AsArray().FirstOrDefault(c => (string?)c!["name"] == symbol);
            Assert.True(mark is not null, $"{level}: the {tray} has no {symbol}");
            var strokes = Descendants(mark!).SelectMany(Colours).ToList();
            Assert.NotEmpty(strokes);
            foreach (var stroke in strokes)
                Assert.True(ColourDifference.InLightness(stroke, floor) >= 40f, $"{level}: the {symbol} on the {tray} is too close to its floor in lightness");
            symbols.Add(symbol);
        }
        Assert.Equal(symbols.Count, symbols.Distinct().Count());
    }

    /// <summary>
    /// Renderers without a Color array are skipped, and a fourth element would be ignored.
    /// </summary>
    private static IEnumerable<Color> Colours(JsonNode node) =>
        (node["components"]?.AsArray() ?? [])
            .Where(c => (string?)c!["type"] == "MeshRenderer" && c["fields"]?["Color"] is JsonArray)
            .Select(c => c!["fields"]!["Color"]!.AsArray())
            .Select(a => new Color((float)a[0]!, (float)a[1]!, (float)a[2]!));

    private static IEnumerable<JsonNode> Descendants(JsonNode node)
    {
        yield return node;
        foreach (var child in node["children"]?.AsArray() ?? [])
            foreach (var d in Descendants(child!)) yield return d;
    }

    /// <summary>
    /// Depth-first: an object's whole subtree is searched before its next sibling, so the first
    /// match in file order wins.
    /// </summary>
    private static JsonNode? Find(JsonArray objects, string name)
    {
        foreach (var o in objects)
        {
            if ((string?)o!["name"] == name) return o;
            if (o["children"] is JsonArray children && Find(children, name) is { } found) return found;
        }
        return null;
    }
}
