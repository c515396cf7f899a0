/*
 * Builds the attribute by hand, so the caller's file and member are this test's own, and checks
 * that a skip reason also reaches the display name.
 */
using Xunit;

namespace Vantrel.Tests.App;

public class WindowFactAttributeTests
{
    [Fact]
    public void A_skipped_window_test_names_its_reason_where_dotnet_test_prints_skipped_tests()
    {
        var fact = new WindowFactAttribute(needsXdotool: true);
        if (fact.Skip is null) return; // a display and xdotool: the window tests run
        Assert.Equal($"{nameof(WindowFactAttributeTests)}.{nameof(A_skipped_window_test_names_its_reason_where_dotnet_test_prints_skipped_tests)} (skipped: {fact.Skip})", fact.DisplayName);
    }
}
