using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.Desktop.Window;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(0, 0, 1280, 720, 64, 36, 1152, 648)] // a 1280 x 720 screen: 90 %, centred
    [InlineData(0, 0, 1920, 1080, 320, 180, 1280, 720)] // a large screen: the reference size
    [InlineData(0, 28, 1280, 692, 87, 63, 1106, 622)] // a work area below a top panel: its height limits
    [InlineData(100, 0, 800, 1280, 176, 64, 648, 1152)] // a portrait monitor right of another: a portrait window
    [InlineData(0, 0, 1080, 1920, 180, 320, 720, 1280)] // a large portrait one: the reference size turned
    [InlineData(0, 0, 720, 1280, 36, 64, 648, 1152)] // a small portrait screen: 90 %
    public void The_window_is_16_by_9_or_9_by_16_as_the_work_area_within_90_percent_of_it_and_centred(int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), WindowPlacement.Fit(ax, ay, aw, ah));
    }

    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
    private static readonly (int, int, int, int) Work = (0, 28, 1920, 1052);

    [Theory]
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)] // on the first monitor: kept
    [InlineData(2000, 100, 1000, 700, 2000, 100, 1000, 700)] // on the second: kept
    [InlineData(-1200, 100, 1280, 720, -1200, 100, 1280, 720)] // mostly off to the left, its title bar still to grab
    [InlineData(3300, 100, 800, 600, 560, 254, 800, 600)] // a monitor that is gone: centred on the work area
    [InlineData(100, -500, 800, 600, 560, 254, 800, 600)] // title bar above every monitor
    [InlineData(100, 1070, 800, 600, 560, 254, 800, 600)] // below the bottom edge
    [InlineData(5000, 5000, 4000, 3000, 0, 28, 1920, 1052)] // larger than the work area: shrunk to it
    public void A_remembered_window_off_every_monitor_is_pulled_back_on_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Restore((x, y, w, h), TwoMonitors, Work));
    }
}
