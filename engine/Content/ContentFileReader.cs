using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Vantrel.Engine;

/// <summary>
/// Reads and hashes a store's content files: JSON files into the documents every store of the process shares
/// (<see cref="SharedContent"/>), and files of a registered type (".png", ".wav") through their loaders. Records
/// each file it reads with its hash.
/// </summary>
internal sealed class ContentFileReader
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false, // a property given twice would silently lose one of its values
    };

    private static readonly JsonReaderOptions TextOptions = new()
    {
        AllowTrailingCommas = JsonOptions.AllowTrailingCommas,
        CommentHandling = JsonOptions.CommentHandling,
        MaxDepth = 64,
    };

    private readonly Dictionary<string, Func<ContentStore, string, string, byte[], DataAsset>> _fileLoaders = new(StringComparer.OrdinalIgnoreCase);
    // The built-in file types whose decoded data every store shares (SharedContent): a store's asset from another's.
    private readonly Dictionary<string, Func<DataAsset, string, DataAsset>> _reusers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ContentError> _failedFiles = new(StringComparer.Ordinal);

    public ContentFileReader(string root, ContentFileHashes hashes)
    {
        Files = new ContentFiles(root);
        Hashes = hashes;
        RegisterFileLoader(".wav", static (_, name, _, bytes) => WavFile.Read(name, bytes));
        RegisterFileLoader(".png", static (_, name, file, bytes) => Sprite.FromPng(name, file, bytes));
        _reusers[".wav"] = static (decoded, name) => new AudioClip(name, ((AudioClip)decoded).Samples, ((AudioClip)decoded).SampleRate);
    }

    public ContentFiles Files { get; }

    /// <summary>The files read so far and their hashes.</summary>
    public ContentFileHashes Hashes { get; }

    public void RegisterFileLoader(string extension, Func<ContentStore, string, string, byte[], DataAsset> loader)
    {
        _fileLoaders[extension] = loader;
        _reusers.Remove(extension);
    }

    /// <summary>Whether files of the path's extension load through a registered loader.</summary>
    public bool HasFileLoader(string path) => Path.GetExtension(path) is { Length: > 0 } extension && _fileLoaders.ContainsKey(extension);

    /// <summary>Forgets the files that failed to load, so that the next load tries them again (they may have been mended).</summary>
    public void ForgetFailures() => _failedFiles.Clear();

    /// <summary>
    /// The file's document, and the text it was parsed from (its elements point into it); null after reporting why not.
    /// The document is shared with every store that reads the same bytes (<see cref="SharedContent"/>): read it, never dispose it.
    /// </summary>
    public JsonDocument? ReadJson(string relative, string file, List<ContentError> errors, out ReadOnlyMemory<byte> text)
    {
        var doc = ReadSharedJson(Files, relative, file, errors, out text, out var hash);
        if (hash is not null) Hashes.Record(relative, hash);
        return doc;
    }

    /// <summary>
    /// Loads a file of a registered type as an asset; null after reporting why not. A file that failed is remembered
    /// and its error repeated, without reading it again, until <see cref="ForgetFailures"/>.
    /// </summary>
    public DataAsset? ReadRegisteredFile(ContentStore store, string path, List<ContentError> errors, FileScope referrer, string objectPath,
        string field, JsonElement? at)
    {
        var extension = Path.GetExtension(path);
        var loader = _fileLoaders[extension];
        if (_failedFiles.TryGetValue(path, out var failure))
        {
            errors.Add(failure);
            return null;
        }
        try
        {
            if (Files.LocateOrThrow(path) is not { } real)
            {
                referrer.Error(objectPath, field, $"no file '{Files.DisplayName(path)}'", at);
                return null;
            }
            var name = Path.GetFileNameWithoutExtension(path);
            var buffer = ContentFiles.ReadRented(real, out var length);
            DataAsset loaded;
            string hash;
            try
            {
                var bytes = buffer.AsSpan(0, length);
                hash = ContentFileHashes.Hash(bytes);
                var reuse = _reusers.GetValueOrDefault(extension);
                if (reuse is not null && SharedContent.TryGet<DataAsset>(real, hash, out var decoded)) loaded = reuse(decoded, name);
                else
                {
                    loaded = loader(store, name, real, bytes.ToArray());
                    if (reuse is not null) SharedContent.Keep(real, hash, loaded);
                }
            }
            finally
            {
                ContentFiles.Return(buffer);
            }
            loaded.Path = path;
            Hashes.Record(path, hash);
            return loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            failure = new ContentError(Files.DisplayName(path), "", "", $"cannot read the file: {e.Message}");
            _failedFiles[path] = failure;
            errors.Add(failure);
            return null;
        }
    }

    /// <summary>Parses every JSON file of a content folder into the shared documents; see <see cref="ContentStore.ParseAheadInBackground"/>.</summary>
    public static void ParseAhead(string root)
    {
        try
        {
            var files = new ContentFiles(root);
            var scratch = new List<ContentError>();
            foreach (var entry in ContentFolderWalk.Run(files).Entries)
            {
                if (!entry.Relative.EndsWith(".json", StringComparison.Ordinal)) continue;
                if (entry.Relative.EndsWith(ContentSchemas.Suffix, StringComparison.Ordinal)) continue; // for editors; no store reads them
                ReadSharedJson(files, entry.Relative, entry.Relative, scratch, out _, out _);
                scratch.Clear();
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever stops it (a folder that changed, cannot be listed or is not there), the
            // stores load and report what they need as they would without it.
        }
    }

    /// <summary>A JSON file's document, shared when another store parsed the same bytes; <paramref name="hash"/> is set once the file was read.</summary>
    private static JsonDocument? ReadSharedJson(ContentFiles files, string relative, string file, List<ContentError> errors,
        out ReadOnlyMemory<byte> text, out string? hash)
    {
        text = default;
        hash = null;
        JsonDocument doc;
        string real;
        string read;
        ReadOnlyMemory<byte> utf8;
        try
        {
            if (files.LocateOrThrow(relative) is not { } located)
            {
                errors.Add(new ContentError(file, "", "", "file not found"));
                return null;
            }
            real = located;
            var buffer = ContentFiles.ReadRented(real, out var length);
            try
            {
                hash = read = ContentFileHashes.Hash(buffer.AsSpan(0, length));
                if (SharedContent.TryGet<ParsedJson>(real, read, out var parsed))
                {
                    text = parsed.Text;
                    return parsed.Document;
                }
                utf8 = buffer.AsSpan(0, length).ToArray();
            }
            finally
            {
                ContentFiles.Return(buffer);
            }
            if (utf8.Length == 0)
            {
                errors.Add(new ContentError(file, "", "", "not valid JSON: the file is empty (a pipe or a device reads as empty)"));
                return null;
            }
            if (utf8.Span.StartsWith(Utf8ByteOrderMark)) utf8 = utf8[Utf8ByteOrderMark.Length..];
            if (!Utf8.IsValid(utf8.Span))
            {
                errors.Add(new ContentError(file, "", "", $"not valid UTF-8 text (line {FirstInvalidUtf8Line(utf8.Span)})"));
                return null;
            }
            if (JsonTextCheck.Find(utf8.Span, TextOptions) is { } problem)
            {
                errors.Add(new ContentError(file, problem.ObjectPath, problem.Field, problem.Message));
                return null;
            }
            doc = JsonDocument.Parse(utf8, JsonOptions);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            errors.Add(new ContentError(file, "", "", $"not valid JSON{line}: {e.Message.Split(". ")[0].TrimEnd('.')}"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "", "", $"cannot read the file: {e.Message}"));
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "", "", $"expected a JSON object, got {ContentReader.Describe(doc.RootElement)}"));
            doc.Dispose();
            return null;
        }
        SharedContent.Keep(real, read, new ParsedJson(doc, utf8));
        text = utf8;
        return doc;
    }

    private static int FirstInvalidUtf8Line(ReadOnlySpan<byte> utf8)
    {
        var line = 1;
        while (Rune.DecodeFromUtf8(utf8, out var rune, out var consumed) == OperationStatus.Done)
        {
            if (rune.Value == '\n') line++;
            utf8 = utf8[consumed..];
        }
        return line;
    }
}
