using System.Reflection;

namespace Vantrel.App;

/// <summary>The game's version, as the app's project file sets it (its only source).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
