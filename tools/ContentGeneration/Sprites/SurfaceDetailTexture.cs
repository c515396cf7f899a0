using Vantrel.Tools.ContentGeneration.Imaging;

namespace Vantrel.Tools.ContentGeneration.Sprites;

/// <summary>
/// The surfaces' detail texture: four tiling patterns, one per channel, each shifted to average exactly one half so
/// that a surface keeps its colour on the whole: red the floor's tiles (2 × 2, with grout and speckle), green brushed
/// streaks along the first axis, blue a plain weave of 16 threads each way, alpha the ribs of a belt across the first
/// axis. Every pattern repeats at the image's edges; noise comes from a hash of the pixel, not from random numbers.
/// </summary>
public static class SurfaceDetailTexture
{
    public const int Side = 256;

    public const string Path = "Sprites/Materials/surface_detail.png";

    public static GeneratedFile Render() => new(Path, PngEncoder.Encode(Side, Side, Rgba()));

    /// <summary>The image's bytes, RGBA, rows top to bottom.</summary>
    public static byte[] Rgba()
    {
        var channels = new[] { Tiles(), Streaks(), Weave(), Ribs() };
        var rgba = new byte[Side * Side * 4];
        for (var c = 0; c < channels.Length; c++)
        {
            var values = channels[c];
            var shift = 0.5f - values.Average();
            for (var i = 0; i < values.Length; i++)
                rgba[i * 4 + c] = (byte)MathF.Round(Math.Clamp(values[i] + shift, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        }
        return rgba;
    }

    /// <summary>One channel, each texel given by <paramref name="texel"/> of its column and row.</summary>
    private static float[] Fill(Func<int, int, float> texel)
    {
        var values = new float[Side * Side];
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
                values[y * Side + x] = texel(x, y);
        return values;
    }

    private static float[] Tiles() => Fill(static (x, y) =>
    {
        const int tile = Side / 2;
        var edge = MathF.Min(Distance(x, tile), Distance(y, tile));
        var shade = 0.5f + 0.1f * (Hash(x / tile, y / tile, 1) - 0.5f);
        shade += 0.1f * (Noise(x, y, 32, 2) - 0.5f) + 0.06f * (Hash(x, y, 3) - 0.5f);
        // Grout, then a bevel whose lit side faces the light.
        if (edge < 1.5f) return 0.08f;
        if (edge < 4.5f) shade += (x % tile < tile / 2) == (y % tile < tile / 2) ? 0.08f : -0.05f;
        return shade;
    });

    private static float[] Streaks() => Fill(static (x, y) =>
        0.5f + 0.35f * (NoiseStretched(x, y, 4, 128, 4) - 0.5f) + 0.12f * (Hash(x / 8, y, 5) - 0.5f));

    private static float[] Weave() => Fill(static (x, y) =>
    {
        const int thread = Side / 16;
        // In a plain weave the warp and the weft take turns on top; the thread on top is round across.
        var warpOnTop = (x / thread + y / thread) % 2 == 0;
        var across = ((warpOnTop ? x : y) % thread + 0.5f) / thread;
        var along = ((warpOnTop ? y : x) % thread + 0.5f) / thread;
        var round = MathF.Sin(MathF.PI * across) * (0.75f + 0.25f * MathF.Sin(MathF.PI * along));
        return 0.25f + 0.55f * round + 0.08f * (Hash(x, y, 7) - 0.5f);
    });

    private static float[] Ribs() => Fill(static (x, y) =>
    {
        const int period = Side / 8;
        var p = x % period;
        var shade = p < 3 ? 0.18f : p < 11 ? 0.72f : p < 13 ? 0.6f : 0.44f;
        return shade + 0.1f * (Noise(x, y, 64, 9) - 0.5f);
    });

    private static float Distance(int coordinate, int tile)
    {
        var p = coordinate % tile + 0.5f;
        return MathF.Min(p, tile - p);
    }

    /// <summary>Smooth value noise over a lattice of <paramref name="cells"/> cells across the image, repeating at its edges.</summary>
    private static float Noise(int x, int y, int cells, int seed) => NoiseStretched(x, y, cells, cells, seed);

    private static float NoiseStretched(int x, int y, int cellsX, int cellsY, int seed)
    {
        var fx = (x + 0.5f) * cellsX / Side;
        var fy = (y + 0.5f) * cellsY / Side;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Lattice(int i, int j) => Hash(((i % cellsX) + cellsX) % cellsX, ((j % cellsY) + cellsY) % cellsY, seed);
        var top = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), tx);
        var bottom = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A number in [0, 1) from a lattice point and a seed.</summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
