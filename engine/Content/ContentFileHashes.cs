using System.Security.Cryptography;

namespace Vantrel.Engine;

/// <summary>
/// The content files a store has read, each with the SHA-256 of the bytes it read, in the order first read: the
/// content's identity for a replay, and what a reload compares against the files on disk.
/// </summary>
public sealed class ContentFileHashes
{
    private readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>A file was read for the first time (or again after it was forgotten): its path under the root and its hash.</summary>
    public event Action<string, string>? FileRead;

    /// <summary>The files read so far, paths relative to the content root, in the order first read.</summary>
    public IReadOnlyList<string> Files => _order;

    public string HashOf(string relative) => _hashes[relative];

    /// <summary>Notes the bytes read from a file.</summary>
    public void Record(string relative, ReadOnlySpan<byte> bytes) => Record(relative, Hash(bytes));

    /// <summary>Notes the hash of the bytes read from a file.</summary>
    internal void Record(string relative, string hash)
    {
        if (_hashes.TryGetValue(relative, out var known) && known == hash) return;
        if (known is null) _order.Add(relative);
        _hashes[relative] = hash;
        FileRead?.Invoke(relative, hash);
    }

    /// <summary>Forgets a file, so that its next read is recorded afresh.</summary>
    public void Forget(string relative)
    {
        if (_hashes.Remove(relative)) _order.Remove(relative);
    }

    /// <summary>The files read whose bytes on disk (under <paramref name="root"/>) are not the ones read, or that are gone.</summary>
    public List<string> ChangedOnDisk(string root)
    {
        var files = new ContentFiles(root);
        var changed = new List<string>();
        foreach (var relative in _order)
            if (HashOnDisk(files, relative) != _hashes[relative]) changed.Add(relative);
        return changed;
    }

    /// <summary>
    /// The hash of a file under the root, read as the store reads it (inside the folder, no special files, within
    /// the size limit), or null when it cannot be read so.
    /// </summary>
    public static string? HashOnDisk(string root, string relative) => HashOnDisk(new ContentFiles(root), relative);

    private static string? HashOnDisk(ContentFiles files, string relative)
    {
        try
        {
            if (files.Locate(relative, out _) is not { } real) return null;
            var buffer = ContentFiles.ReadRented(real, out var length);
            try
            {
                return Hash(buffer.AsSpan(0, length));
            }
            finally
            {
                ContentFiles.Return(buffer);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
