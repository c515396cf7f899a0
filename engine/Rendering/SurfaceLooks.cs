using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// How each <see cref="SurfaceKind"/> takes the surfaces' detail texture (<see cref="SurfaceDetail"/>): the weight of
/// each channel (how far the pattern moves the colour from its own) and how often the texture repeats per metre.
/// </summary>
public static class SurfaceLooks
{
    public static int Count => Enum.GetValues<SurfaceKind>().Length;

    /// <summary>
    /// The channel weights of a kind: red tiles, green streaks, blue weave, alpha ribs. A texel moves the colour by
    /// the sum of each weight times how far its channel lies from one half, so a surface keeps its colour on average.
    /// </summary>
    public static Vector4 Channels(SurfaceKind kind) => kind switch
    {
        SurfaceKind.FloorTiles => new Vector4(0.55f, 0f, 0f, 0f),
        SurfaceKind.BrushedMetal => new Vector4(0f, 0.3f, 0f, 0f),
        SurfaceKind.Fabric => new Vector4(0f, 0f, 0.25f, 0f),
        SurfaceKind.Belt => new Vector4(0f, 0f, 0f, 0.8f),
        SurfaceKind.Tray => new Vector4(0f, 0.12f, 0f, 0.14f),
        _ => Vector4.Zero,
    };

    /// <summary>Repeats of the texture per metre: the floor's 2 × 2 tiles span 1.2 m, the weave 8 cm.</summary>
    public static float Repeats(SurfaceKind kind) => kind switch
    {
        SurfaceKind.FloorTiles => 1f / 1.2f,
        SurfaceKind.BrushedMetal => 2f,
        SurfaceKind.Fabric => 1f / 0.08f,
        SurfaceKind.Belt => 2f,
        SurfaceKind.Tray => 3f,
        _ => 1f,
    };

    /// <summary>What a texel of the detail texture (each channel 0 to 1) multiplies a surface's colour by, as the lit shader does.</summary>
    public static float Factor(SurfaceKind kind, Vector4 texel) => 1f + Vector4.Dot(texel - new Vector4(0.5f), Channels(kind));
}
