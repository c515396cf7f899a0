namespace Vantrel.Engine;

/// <summary>A terrain: for now only the holder of its <see cref="Engine.TerrainData"/>.</summary>
[ContentType]
public sealed class Terrain : Component
{
    [Designer] public TerrainData? TerrainData;
}
