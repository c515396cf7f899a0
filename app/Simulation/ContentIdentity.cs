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
    /// of the paths; the files are those the content's one bounded walk finds (<see cref="ContentFolderWalk"/>: each
    /// folder once, so a folder linked into itself cannot loop), read as the content store reads them.
    /// </summary>
    public static string HashFolder(string root)
    {
        var full = Path.GetFullPath(root);
        var listing = new StringBuilder();
        foreach (var entry in ContentFolderWalk.Run(full).Entries)
            listing.Append(entry.Relative).Append(' ').Append(ContentFileHashes.HashOnDisk(full, entry.Relative) ?? "unreadable").Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(listing.ToString())))[..16];
    }
}
