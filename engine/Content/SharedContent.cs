using System.Collections.Concurrent;

namespace Vantrel.Engine;

/// <summary>
/// What every content store of the process shares: each file's last parsed JSON document and decoded sound, kept by
/// the file's real path with the SHA-256 of the bytes they came from. A store still reads and hashes the file on every
/// load and takes an entry only when the hash matches, so a changed file is parsed anew (live reload, replays and
/// validation see exactly what is on disk). Entries are never changed once made and are safe to read from any thread.
/// Only a file that loaded without problems is kept, so every content error is found and worded as before.
/// </summary>
internal static class SharedContent
{
    private static readonly ConcurrentDictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    private sealed record Entry(string Hash, object Value);

    /// <summary>The value kept for the file at these bytes, or false when there is none (or it is of another kind).</summary>
    public static bool TryGet<T>(string realPath, string hash, out T value) where T : class
    {
        if (Entries.TryGetValue(realPath, out var entry) && entry.Hash == hash && entry.Value is T kept)
        {
            value = kept;
            return true;
        }
        value = null!;
        return false;
    }

    /// <summary>Keeps a value for the file at these bytes, in place of what was kept for an older version of it.</summary>
    public static void Keep(string realPath, string hash, object value) => Entries[realPath] = new Entry(hash, value);

    /// <summary>Forgets every entry, so that the next load of each file parses it again (benchmarks compare the two).</summary>
    public static void Clear() => Entries.Clear();
}
