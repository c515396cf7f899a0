/*
 * Loads six game windows from their real templates and checks that what they draw stays on the
 * screen and is large enough to read, in landscape and in portrait. The theory data carries window
 * names, which Create turns into types by reflection. The test sets the screen size and loads the
 * template first, then creates the window, runs past its fade-in and inspects the draw list.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

public class WindowTemplatesTests
{
    public static TheoryData<string, int, int> WindowsAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var window in new[]
                 {
                     nameof(IngameOverlay), nameof(GoldCountOverlay), nameof(GoldRewardOverlay),
                     nameof(ProhibitedItemsListPopup), nameof(ItemSelectedHelpOverlay), nameof(ItemApprovedWrongOverlay),
                 })
        {
            data.Add(window, 1280, 720);
            data.Add(window, 720, 1280);
        }
        return data;
    }

    private static WindowBase Create(WindowsFixture level, string window)
    {
        // The name must be that of a class in Vantrel.UI.Windows in the assembly of
        // GoldCountOverlay; otherwise GetType gives null and MakeGenericMethod throws.
        var type = typeof(GoldCountOverlay).Assembly.GetType("Vantrel.UI.Windows." + window)!;
        // GetMethod searches by name alone, so a second public Create on the interface would make
        // it throw as ambiguous.
        var create = typeof(IUiBuilder).GetMethod(nameof(IUiBuilder.Create))!.MakeGenericMethod(type);
        return (WindowBase)create.Invoke(level.Windows, null)!;
    }

    [Theory]
    [MemberData(nameof(WindowsAndScreens))]
    public void Each_window_loads_from_its_template_and_fits_the_screen_readably(string window, int width, int height)
    {
        using var level = IngameOverlayTests.Level(WindowsFixture.Type("Knife"), WindowsFixture.Type("Gun"),
            WindowsFixture.Type("Lighter"), WindowsFixture.Type("Scissors"), WindowsFixture.Type("Dangerous"));
        level.Host.ScreenWidth = width;
        level.Host.ScreenHeight = height;
        level.Host.Content!.LoadTemplate(UiBuilder.TemplateFolder + window);

        Create(level, window);
        level.StepSeconds(0.6f); // past the fade-in
        var items = new List<UiDrawItem>();
        level.Host.Ui.CollectDrawList(items);

        if (window != nameof(GoldRewardOverlay)) Assert.NotEmpty(items); // its coins appear only with rewards
        foreach (var item in items)
        {
            var r = item.Rect;
            var where = $"{item.Source} at {r.X},{r.Y} {r.Width}x{r.Height}";
            // The far edges get 0.01 px of slack for float rounding, the near edges none.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f, where);
            if (item.Kind == UiDrawKind.Text) Assert.True(item.FontSize >= 16f, $"{where}: text of {item.FontSize} px");
        }
        Assert.Empty(level.Errors);
    }
}
