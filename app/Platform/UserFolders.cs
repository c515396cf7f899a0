namespace Vantrel.App.Platform;

/// <summary>Which desktop's conventions say where a user's files go.</summary>
public enum DesktopKind
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files for the user, by the desktop's conventions; a folder is null when the user has
/// no home (or the system gives no such folder), and the game then keeps nothing there.
/// </summary>
/// <param name="Config">Settings: $XDG_CONFIG_HOME/vantrel, %APPDATA%\Vantrel, ~/Library/Application Support/Vantrel.</param>
/// <param name="Logs">Run logs: $XDG_STATE_HOME/vantrel/logs, %LOCALAPPDATA%\Vantrel\logs, ~/Library/Logs/Vantrel.</param>
/// <param name="Crashes">Crash replays: $XDG_STATE_HOME/vantrel/crashes, %LOCALAPPDATA%\Vantrel\crashes, ~/Library/Application Support/Vantrel/crashes.</param>
/// <param name="Cache">What can be made again (JIT records): $XDG_CACHE_HOME/vantrel, %LOCALAPPDATA%\Vantrel\cache, ~/Library/Caches/Vantrel.</param>
public sealed record UserFolders(string? Config, string? Logs, string? Crashes, string? Cache)
{
    /// <summary>This user's folders on this system, from its environment.</summary>
    public static UserFolders Current => For(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folders of <paramref name="kind"/>, from its variables and the user's <paramref name="home"/>. A variable
    /// that is unset, empty or not an absolute path counts as missing, as the XDG base directories say.
    /// </summary>
    public static UserFolders For(DesktopKind kind, Func<string, string?> environment, string? home)
    {
        string? Variable(string name) => environment(name) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;
        string? Home(params string[] parts) => string.IsNullOrEmpty(home) ? null : Path.Combine([home, .. parts]);
        string? Under(string? folder, params string[] parts) => folder is null ? null : Path.Combine([folder, .. parts]);
        switch (kind)
        {
            case DesktopKind.Windows:
                var roaming = Variable("APPDATA") ?? Home("AppData", "Roaming");
                var local = Variable("LOCALAPPDATA") ?? Home("AppData", "Local");
                return new(Under(roaming, "Vantrel"), Under(local, "Vantrel", "logs"), Under(local, "Vantrel", "crashes"), Under(local, "Vantrel", "cache"));
            case DesktopKind.MacOS:
                return new(Home("Library", "Application Support", "Vantrel"), Home("Library", "Logs", "Vantrel"),
                    Home("Library", "Application Support", "Vantrel", "crashes"), Home("Library", "Caches", "Vantrel"));
            default:
                var state = Variable("XDG_STATE_HOME") ?? Home(".local", "state");
                return new(Under(Variable("XDG_CONFIG_HOME") ?? Home(".config"), "vantrel"), Under(state, "vantrel", "logs"),
                    Under(state, "vantrel", "crashes"), Under(Variable("XDG_CACHE_HOME") ?? Home(".cache"), "vantrel"));
        }
    }
}
