/*
 * Checks which four folders UserFolders.For picks for a desktop kind, a variable lookup and a home
 * path. Each row of Cases holds the desktop, its variables as NAME=value strings and the four
 * expected paths; the theory turns the strings into a lookup, so the variables of the machine
 * running the tests are not what it passes in. The last test covers an empty home.
 */
using Vantrel.App.Platform;
using Xunit;

namespace Vantrel.Tests.App.Platform;

public class UserFoldersTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");

    private static string H(params string[] parts) => Path.Combine([Home, .. parts]);

    public static TheoryData<DesktopKind, string[], string, string, string, string> Cases => new()
    {
        { DesktopKind.Linux, [], H(".config", "vantrel"), H(".local", "state", "vantrel", "logs"), H(".local", "state", "vantrel", "crashes"), H(".cache", "vantrel") },
        {
            DesktopKind.Linux, ["XDG_CONFIG_HOME=/x/config", "XDG_STATE_HOME=/x/state", "XDG_CACHE_HOME=/x/cache"],
            Path.Combine("/x/config", "vantrel"), Path.Combine("/x/state", "vantrel", "logs"), Path.Combine("/x/state", "vantrel", "crashes"), Path.Combine("/x/cache", "vantrel")
        },
        // A relative or empty variable counts as unset.
        { DesktopKind.Linux, ["XDG_CONFIG_HOME=relative", "XDG_STATE_HOME="], H(".config", "vantrel"), H(".local", "state", "vantrel", "logs"), H(".local", "state", "vantrel", "crashes"), H(".cache", "vantrel") },
        {
            DesktopKind.Windows, ["APPDATA=/w/Roaming", "LOCALAPPDATA=/w/Local"],
            Path.Combine("/w/Roaming", "Vantrel"), Path.Combine("/w/Local", "Vantrel", "logs"), Path.Combine("/w/Local", "Vantrel", "crashes"), Path.Combine("/w/Local", "Vantrel", "cache")
        },
        {
            DesktopKind.MacOS, ["XDG_CONFIG_HOME=/ignored"],
            H("Library", "Application Support", "Vantrel"), H("Library", "Logs", "Vantrel"), H("Library", "Application Support", "Vantrel", "crashes"), H("Library", "Caches", "Vantrel")
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_desktop_keeps_the_games_files_where_its_conventions_say(DesktopKind kind, string[] variables, string config, string logs, string crashes, string cache)
    {
        // The limit of 2 splits at the first '=' alone, so "XDG_STATE_HOME=" becomes a name with
        // an empty value, not a missing entry.
        var environment = variables.Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // A name the row does not list comes back as null, which is how an unset variable reaches
        // For.
        var folders = UserFolders.For(kind, name => environment.GetValueOrDefault(name), Home);
        Assert.Equal(new UserFolders(config, logs, crashes, cache), folders);
    }

    [Fact]
    public void Without_a_home_there_are_no_folders()
    {
        // With no variable set and an empty home there is nothing absolute to build on, so all
        // four paths are expected to be null.
        Assert.Equal(new UserFolders(null, null, null, null), UserFolders.For(DesktopKind.Linux, _ => null, ""));
    }
}
