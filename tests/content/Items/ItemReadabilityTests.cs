using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tools.ContentGeneration.Sprites;
using Xunit;

namespace Vantrel.Tests.Content.Items;

/// <summary>Every item reads against the lining of every suitcase it may lie in, at the lightest and darkest of its fabric.</summary>
public class ItemReadabilityTests
{
    /// <summary>A colour difference (CIE 1976) that reads at a glance.</summary>
    private const float Distinct = 25f;

    /// <summary>The share of an item's top surface that must differ so from the lining.</summary>
    private const float ShareNeeded = 0.6f;

    [Fact]
    public void Most_of_every_item_s_top_surface_differs_clearly_from_every_suitcase_lining()
    {
        using var f = new GameContentFixture();
        var linings = GameContentFixture.PathsIn("Props", ContentStore.TemplateExtension)
            .Where(p => p.Contains("Suitcase", StringComparison.Ordinal))
            .SelectMany(p => Shades(Lining(f.Store.LoadTemplate(p))).Select(c => (Suitcase: p, Color: c))).ToList();
        Assert.NotEmpty(linings);
        var faults = new List<string>();
        foreach (var path in GameContentFixture.PathsIn("Items", ContentStore.TemplateExtension))
        {
            var meshes = TopAreas(f.Store.LoadTemplate(path));
            var total = meshes.Sum(m => m.Area);
            foreach (var (suitcase, lining) in linings)
            {
                var share = meshes.Where(m => ColourDifference.Between(m.Color, lining) >= Distinct).Sum(m => m.Area) / total;
                if (share < ShareNeeded) faults.Add($"{path} on {suitcase}'s lining: {share:P0} of it stands out");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The lining: the suitcase's own flattest, widest mesh, the floor its items lie on.</summary>
    private static MeshRenderer Lining(SceneObject suitcase) =>
        suitcase.Components.OfType<MeshRenderer>().Where(m => m.Size.Y <= 0.003f).MaxBy(m => m.Size.X * m.Size.Z)!;

    /// <summary>The lining's colour as its surface's pattern makes it at the darkest and the lightest texel.</summary>
    private static IEnumerable<Color> Shades(MeshRenderer lining)
    {
        if (lining.Surface == SurfaceKind.Plain) return [lining.Color];
        var rgba = SurfaceDetailTexture.Rgba();
        var factors = Enumerable.Range(0, rgba.Length / 4)
            .Select(i => SurfaceLooks.Factor(lining.Surface, new Vector4(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) / 255f))
            .ToList();
        var c = lining.Color;
        return new[] { factors.Min(), factors.Max() }.Select(k => new Color(Math.Min(c.R * k, 1f), Math.Min(c.G * k, 1f), Math.Min(c.B * k, 1f), c.A));
    }

    private static List<(float Area, Color Color)> TopAreas(SceneObject item)
    {
        var meshes = new List<MeshRenderer>();
        item.GetComponentsInChildren(meshes, includeInactive: true);
        return meshes.Select(m =>
        {
            var world = m.WorldMatrix;
            return (new Vector3(world.M11, world.M12, world.M13).Length() * new Vector3(world.M31, world.M32, world.M33).Length(), m.Color);
        }).ToList();
    }
}
