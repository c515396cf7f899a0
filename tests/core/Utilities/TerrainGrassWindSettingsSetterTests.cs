/*
 * Checks that the grass wind setter writes its settings into the terrain's data while enabled and
 * puts the earlier values back when disabled. Setter prepares the component on an inactive object
 * and then activates it, which applies the settings. Without a terrain, both transitions must log
 * an error.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Core.Utilities;
using Vantrel.Tests.Engine;
using Xunit;
using Settings = Vantrel.Ostrel.Core.Utilities.TerrainGrassWindSettingsSetter.TerrainGrassWindSettings;

namespace Vantrel.Tests.Core.Utilities;

public class TerrainGrassWindSettingsSetterTests
{
    private static TerrainGrassWindSettingsSetter Setter(Terrain? terrain, Settings settings)
    {
        var obj = new SceneObject("wind");
        // The object stays inactive until both fields are set, so that enabling, which reads them,
        // happens only on the activation below.
        obj.SetActive(false);
        var setter = obj.AddComponent<TerrainGrassWindSettingsSetter>().With("_terrain", terrain).With("_windSettings", settings);
        obj.SetActive(true);
        return setter;
    }

    [Fact]
    public void Applies_speed_to_strength_and_size_to_speed_while_enabled_and_restores_what_it_found()
    {
        using var f = new HostFixture();
        var data = new TerrainData { WavingGrassStrength = 0.1f, WavingGrassSpeed = 0.2f, WavingGrassAmount = 0.3f, WavingGrassTint = Color.FromBytes(1, 2, 3, 255) };
        var terrain = new SceneObject("terrain").AddComponent<Terrain>();
        terrain.TerrainData = data;
        var setter = Setter(terrain, new Settings { speed = 0.7f, size = 0.8f, bending = 0.9f });

        // The settings above give no tint, so (178, 153, 128) is the tint applied when none is
        // chosen.
        Assert.Equal((0.7f, 0.8f, 0.9f, Color.FromBytes(178, 153, 128, 255)),
            (data.WavingGrassStrength, data.WavingGrassSpeed, data.WavingGrassAmount, data.WavingGrassTint));
        setter.Enabled = false;
        Assert.Equal((0.1f, 0.2f, 0.3f, Color.FromBytes(1, 2, 3, 255)),
            (data.WavingGrassStrength, data.WavingGrassSpeed, data.WavingGrassAmount, data.WavingGrassTint));
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_terrain_both_enabling_and_disabling_report_it()
    {
        using var f = new HostFixture();
        // The component is already enabled when Setter returns, so the first error comes from
        // inside that call and the second from switching it off.
        Setter(null, new Settings()).Enabled = false;
        Assert.Equal(new[] { "Terrain is not specified!", "Trying to restore TerrainData settings but state is not valid!" },
            f.LogSink.Messages(LogLevel.Error));
    }
}
