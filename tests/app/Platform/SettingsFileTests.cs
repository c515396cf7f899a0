/*
 * Writes and reads player settings in a temporary folder, first through SettingsFile alone and
 * then through SettingsKeeper, which decides when observed changes reach the disk. Reading gives
 * usable settings even from a missing or corrupt file, with any problem passed back in the out
 * parameter. Dispose deletes the folder after each case.
 */
using Vantrel.App.Platform;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App.Platform;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"vantrel-settings-{Guid.NewGuid():N}");
    private string SettingsPath => Path.Combine(_folder, SettingsFile.FileName);

    [Fact]
    public void Settings_are_written_whole_and_read_back()
    {
        var settings = new PlayerSettings { Muted = true, Fullscreen = true, Window = new WindowBounds(-300, 40, 1024, 600) };
        SettingsFile.Write(SettingsPath, settings);
        // The first write meets no file and the second an existing one, so both ways of putting
        // the file in place are covered.
        SettingsFile.Write(SettingsPath, settings); // replacing the file
        Assert.Equal(settings, SettingsFile.Read(SettingsPath, out var problem));
        Assert.Null(problem);
        Assert.Equal([SettingsPath], Directory.GetFiles(_folder)); // no temporary file left
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_problem()
    {
        // The folder doesn't exist here either, so a first start without any settings folder is
        // covered too.
        Assert.Equal(PlayerSettings.Defaults, SettingsFile.Read(SettingsPath, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The cases fail at successive stages: parsing, the kind of the root, the type of a field,
    /// then its range. 1e40 is whole but far too large for an int, and a missing height gets the
    /// same message as a wrong one.
    /// </summary>
    [Theory]
    [InlineData("{ \"muted\": tru", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("{ \"muted\": 1 }", "'muted' is not true or false")]
    [InlineData("{ \"window\": [] }", "'window' is not an object")]
    [InlineData("{ \"window\": { \"x\": 0, \"y\": 0, \"width\": 8, \"height\": 600 } }", "'window.width' is not a whole number from 16 to 16384")]
    [InlineData("{ \"window\": { \"x\": 1e40, \"y\": 0, \"width\": 800, \"height\": 600 } }", "'window.x' is not a whole number")]
    [InlineData("{ \"window\": { \"x\": 0, \"y\": 0, \"width\": 800 } }", "'window.height' is not a whole number")]
    public void A_corrupt_file_gives_the_defaults_and_names_its_problem(string text, string expected)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, text);
        // One bad value discards the whole file: the valid x, y and height beside a width of 8 are
        // not kept.
        Assert.Equal(PlayerSettings.Defaults, SettingsFile.Read(SettingsPath, out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void The_keeper_warns_once_on_a_corrupt_file_writes_a_toggle_at_once_and_the_rest_at_the_end()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, "not json");
        using var host = new EngineHost();
        var log = new MemoryLogSink();
        host.Log.AddSink(log);
        var keeper = SettingsKeeper.Open(_folder, reset: false, host.Log)!;
        Assert.Equal(PlayerSettings.Defaults, keeper.Started);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);

        var bounds = new WindowBounds(10, 20, 800, 600);
        keeper.Observe(muted: true, fullscreen: false, bounds);
        // Read back before any Flush, which shows that the mute was written by Observe itself.
        Assert.True(SettingsFile.Read(SettingsPath, out _).Muted); // the mute, at once
        // Null bounds mean there is nothing new to store, so the 800 by 600 window seen earlier
        // must still be in the file after Flush.
        keeper.Observe(muted: true, fullscreen: true, null); // fullscreen keeps the windowed bounds
        keeper.Flush();
        Assert.Equal(new PlayerSettings { Muted = true, Fullscreen = true, Window = bounds }, SettingsFile.Read(SettingsPath, out _));

        var reset = SettingsKeeper.Open(_folder, reset: true, host.Log)!;
        Assert.Equal(PlayerSettings.Defaults, reset.Started);
        // A reset overwrites the stored settings at once, with no Observe or Flush needed.
        Assert.Equal(PlayerSettings.Defaults, SettingsFile.Read(SettingsPath, out _));
        // Still the single warning from the corrupt file: neither the later writes nor the second
        // Open added one.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    public void Dispose()
    {
        // The test of a missing file never creates the folder, and Directory.Delete throws when
        // there is none.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
