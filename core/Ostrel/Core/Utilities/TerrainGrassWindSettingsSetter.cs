using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Applies wind settings to a terrain's grass while enabled and restores the values it found when disabled
/// (the terrain data is a shared asset).
/// </summary>
[ContentType]
public sealed class TerrainGrassWindSettingsSetter : Component
{
    /// <summary>The four waving-grass values. Note: <c>speed</c> goes to the strength, <c>size</c> to the speed.</summary>
    [ContentType]
    public class TerrainGrassWindSettings
    {
        /// <summary>0 to 1; written to the waving-grass strength.</summary>
        [Designer, Range(0, 1)] public float speed = 0f;

        /// <summary>0 to 1; written to the waving-grass speed.</summary>
        [Designer, Range(0, 1)] public float size = 0f;

        /// <summary>0 to 1; written to the waving-grass amount.</summary>
        [Designer, Range(0, 1)] public float bending = 0f;

        [Designer] public Color tint = Color.FromBytes(178, 153, 128, 255);

        public void SetToTerrainData(TerrainData terrainData)
        {
            terrainData.WavingGrassStrength = speed;
            terrainData.WavingGrassSpeed = size;
            terrainData.WavingGrassAmount = bending;
            terrainData.WavingGrassTint = tint;
        }

        public static TerrainGrassWindSettings FromTerrainData(TerrainData terrainData) => new()
        {
            speed = terrainData.WavingGrassStrength,
            size = terrainData.WavingGrassSpeed,
            bending = terrainData.WavingGrassAmount,
            tint = terrainData.WavingGrassTint,
        };
    }

    [Designer] private Terrain? _terrain = null;
    [Designer] private TerrainGrassWindSettings _windSettings = new();
    private TerrainData? _terrainData;
    private TerrainGrassWindSettings? _previousSettings;
    [Inject] private EngineLog _log = null!;

    protected override void OnEnabled()
    {
        if (!_terrain.Exists())
        {
            _log.Error("Terrain is not specified!", this);
            return;
        }
        // A terrain without data captures nothing; disabling then reports the invalid state.
        if (!_terrain.TerrainData.Exists())
        {
            _log.Error("Terrain has no terrain data!", this);
            return;
        }
        _terrainData = _terrain.TerrainData;
        _previousSettings = TerrainGrassWindSettings.FromTerrainData(_terrainData);
        _windSettings.SetToTerrainData(_terrainData);
    }

    protected override void OnDisabled()
    {
        if (_terrainData.Exists() && _previousSettings is not null)
        {
            _previousSettings.SetToTerrainData(_terrainData);
            _terrainData = null;
            _previousSettings = null;
        }
        else _log.Error("Trying to restore TerrainData settings but state is not valid!", this);
    }
}
