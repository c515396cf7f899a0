using Vantrel.Engine;

namespace Vantrel.Fuzz;

/// <summary>
/// A private copy of a content folder in which one file at a time is replaced by a mutated input and loaded as
/// validation loads it, on a fresh host and store. The readers of sound and sprite files also read the bytes
/// directly. A replay beside the content goes through the replay reader. An input passes when it loads or is refused
/// with a content (or replay format) error; anything else is a finding.
/// </summary>
public sealed class FuzzTarget : IDisposable
{
    private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);

    public FuzzTarget(string sourceRoot)
    {
        GameContentTypes.RegisterAll();
        Root = Directory.CreateTempSubdirectory("vantrel-fuzz-").FullName;
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(sourceRoot, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            _originals[relative] = bytes;
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        _originals[ReplayFile] = SampleReplay(Root);
        File.WriteAllBytes(Path.Combine(Root, ReplayFile), _originals[ReplayFile]);
        Files = _originals.Keys.Where(IsContentFile).ToList();
    }

    /// <summary>A replay beside the content (its folder is no content path), fuzzed through the replay reader.</summary>
    public const string ReplayFile = "Replays/Run.replay";

    /// <summary>A short replay with every kind of line and frame field: files, sizes, finger input, keys, a lost focus.</summary>
    private static byte[] SampleReplay(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, Path.GetDirectoryName(ReplayFile)!));
        using var stream = new MemoryStream();
        var writer = new ReplayWriter(stream);
        writer.WriteHeader(seed: 1, 1280, 720, levels: 1);
        writer.WriteFile("build.json", ContentFileHashes.HashOnDisk(root, "build.json") ?? new string('0', 64));
        var none = Array.Empty<FingerInput>();
        for (var frame = 0; frame < 40; frame++)
        {
            FingerInput[] inputs = (frame % 10) switch
            {
                2 => [new FingerInput(FingerInputKind.Press, 1, new System.Numerics.Vector2(612.25f, 402.5f))],
                3 => [new FingerInput(FingerInputKind.Move, 1, new System.Numerics.Vector2(615.8f, 398.1f)), new FingerInput(FingerInputKind.Move, 1, new System.Numerics.Vector2(620f, 390f))],
                4 => [new FingerInput(FingerInputKind.Release, 1, default)],
                _ => none,
            };
            GameKey[] keys = frame % 13 == 5 ? [GameKey.Pause, GameKey.Back, GameKey.Mute] : [];
            if (frame == 20) writer.WriteFile("Scenes/Level0.scene.json", new string('a', 64));
            writer.WriteFrame(frame, 1f / 60f, frame < 30 ? 1280 : 720, frame < 30 ? 720 : 1280, inputs, keys, focusLost: frame == 7);
        }
        writer.WriteEnd(40);
        return stream.ToArray();
    }

    /// <summary>How many inputs so far the loader refused with a content error (the others loaded).</summary>
    public long Refused { get; private set; }

    /// <summary>The private folder.</summary>
    public string Root { get; }

    /// <summary>The files that inputs replace: the build list, scenes, templates, assets, sounds and sprites (not the editors' schemas).</summary>
    public IReadOnlyList<string> Files { get; }

    public byte[] Original(string relative) => _originals[relative];

    /// <summary>Loads the input in place of the file; null when it passed, else what went wrong (the finding).</summary>
    public string? Run(string relative, byte[] input)
    {
        var path = Path.Combine(Root, relative);
        File.WriteAllBytes(path, input);
        try
        {
            if (relative == ReplayFile) return ReadReplay(path);
            return ReadDirectly(relative, input) ?? Load(relative);
        }
        finally
        {
            File.WriteAllBytes(path, _originals[relative]);
        }
    }

    private string? Load(string relative)
    {
        try
        {
            using var host = new EngineHost(1);
            var store = new ContentStore(host, Root) { BuildRules = new GameBuildRules() };
            if (relative != "build.json") TryLoadBuildList(store);
            store.ValidateFile(relative);
            return null;
        }
        catch (ContentException)
        {
            Refused++;
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    private static void TryLoadBuildList(ContentStore store)
    {
        try
        {
            store.LoadBuildList();
        }
        catch (ContentException)
        {
        }
    }

    /// <summary>The replay reader on the file and every frame it holds: only its format error may come out.</summary>
    private string? ReadReplay(string path)
    {
        try
        {
            using var frames = ReplayReader.Read(path).OpenFrames();
            while (frames.Next())
            {
            }
            return null;
        }
        catch (ReplayFormatException)
        {
            Refused++;
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    /// <summary>The sound and sprite readers on the bytes alone: only their invalid-data error may come out.</summary>
    private static string? ReadDirectly(string relative, byte[] input)
    {
        try
        {
            if (relative.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) WavFile.Read("fuzz", input);
            else if (relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) Sprite.FromPng("fuzz", relative, input);
            return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    private static string Describe(Exception e)
    {
        var at = e.StackTrace?.Split('\n', StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return $"{e.GetType().Name}: {e.Message} {at}";
    }

    private static bool IsContentFile(string relative) =>
        relative == ReplayFile ||
        (relative.EndsWith(".json", StringComparison.Ordinal) && !relative.EndsWith(ContentSchemas.Suffix, StringComparison.Ordinal)) || // schemas are for editors
        relative.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
