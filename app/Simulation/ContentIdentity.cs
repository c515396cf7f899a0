using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Vantrel.Engine;

namespace Vantrel.App.Simulation;

/// <summary>
/// What a simulation's runs were played with: the game's version (its informational version, which carries the
/// commit it was built from) and a hash of every file in the content folder. Rows of runs merge only when both agree.
/// </summary>
public sealed record ContentIdentity(string Version, string Content)
{
    public static string GameVersion { get; } =
        typeof(ContentIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static ContentIdentity Of(string root) => new(GameVersion, HashFolder(root));

    /// <summary>
    /// The first 16 hex digits of the SHA-256 over each file's path (relative, with '/') and hash, in ordinal order
    /// of the paths; files are read as the content store reads them, links left out.
    /// </summary>
    public static string HashFolder(string root)
    {
        var full = Path.GetFullPath(root);
        // Links are not followed (as the content parsed ahead leaves them): a folder linked into itself cannot loop.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        var paths = Directory.EnumerateFiles(full, "*", walk)
            .Select(f => Path.GetRelativePath(full, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        var listing = new StringBuilder();
        foreach (var relative in paths)
            listing.Append(relative).Append(' ').Append(ContentFileHashes.HashOnDisk(full, relative) ?? "unreadable").Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(listing.ToString())))[..16];
    }
}
