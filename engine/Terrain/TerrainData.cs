namespace Vantrel.Engine;

/// <summary>A terrain's shared data: for now the waving-grass (wind) values.</summary>
[ContentType]
public sealed class TerrainData : DataAsset
{
    [Designer, Range(0, 1)] public float WavingGrassStrength = 0.5f;
    [Designer, Range(0, 1)] public float WavingGrassSpeed = 0.5f;
    [Designer, Range(0, 1)] public float WavingGrassAmount = 0.5f;
    [Designer] public Color WavingGrassTint = Color.FromBytes(178, 153, 128, 255);
}
