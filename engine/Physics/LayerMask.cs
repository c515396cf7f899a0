/*
 * Packs layer membership into one int, so testing and comparing masks are plain bit operations.
 */
namespace Vantrel.Engine;

/// <summary>A set of scene-object layers (0..31), one bit per layer.</summary>
[ContentType]
public struct LayerMask : IEquatable<LayerMask>
{
    [Designer] public int Bits;

    public LayerMask(int bits) => Bits = bits;

    /// <summary>
    /// -1 sets all 32 bits, layer 31's sign bit included.
    /// </summary>
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The cast makes a negative layer huge, so one comparison rejects both ends; unchecked, the
    /// shift would wrap and layer 32 would test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (Bits & (1 << layer)) != 0;

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        var bits = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is between 0 and 31.");
            // Repeated layers change nothing: 0, 3, 3 gives 9. No layers gives Nothing.
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public readonly bool Equals(LayerMask other) => Bits == other.Bits;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Bits;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Bits == b.Bits;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Bits != b.Bits;
    public override readonly string ToString() => $"LayerMask(0x{Bits:X8})";
}
