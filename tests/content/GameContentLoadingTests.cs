/*
 * Validates all the copied game content at once and lists any errors, one a line, on failure.
 */
using Xunit;

namespace Vantrel.Tests.Content;

public class GameContentLoadingTests
{
    [Fact]
    public void Every_template_and_asset_of_the_game_loads_without_a_content_error()
    {
        using var f = new GameContentFixture();
        var errors = f.Store.ValidateAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
