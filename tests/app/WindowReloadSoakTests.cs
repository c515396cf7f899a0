/*
 * Plays a ReloadSoak inside a desktop window, with the frame callback as its loop. Once the level
 * is loaded and has settled, the callback takes the counts, compares them with the baseline, then
 * edits the content and reloads for the next round.
 */
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The reload soak in a real window: the renderer's textures and meshes and the device's sounds stay put too.</summary>
[Collection(WindowCollection.Name)]
public class WindowReloadSoakTests
{
    [WindowFact]
    public void A_hundred_reloads_in_the_window_leave_no_textures_meshes_or_sounds_behind()
    {
        using var soak = new ReloadSoak();
        var settings = new DesktopSettings { Scripted = true, Size = (320, 240) };
        using var window = DesktopWindow.Open(soak.Host, settings, TextWriter.Null);
        var round = 0;
        var settled = 0;
        (int, int, int, int, int, int, int, int)? baseline = null;
        string? mismatch = null;
        window.Run(dt =>
        {
            soak.Session.Frame(dt);
            // Frames count towards settling only while the level is loaded.
            if (!SoakTests.LevelLoaded(soak.Host) || ++settled < ReloadSoak.SettleFrames) return;
            var (objects, ticks, routines, tweens, cached) = soak.Counts();
            var counts = (objects, ticks, routines, tweens, cached, window.TextureCount, window.MeshCount, window.SoundCount);
            // Rounds 0 and 1 are not compared; round 2 sets the baseline for rounds 3 to 99.
            if (round == 2) baseline = counts;
            else if (round > 2 && counts != baseline) mismatch ??= $"reload {round}: {counts}, reload 2 left {baseline}";
            // A mismatch is kept as text, which ends the loop, and asserted after it.
            soak.EditAndReload(round++);
            settled = 0;
        }, () => round >= 100 || mismatch is not null);
        Assert.Null(mismatch);
        Assert.Equal(100, round);
        Assert.True(window.TextureCount > 0, "the level drew no sprite");
        soak.AssertNoErrors();
    }
}
