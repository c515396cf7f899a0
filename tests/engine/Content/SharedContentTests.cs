/*
 * Loads one small content folder through several engine hosts and checks what they share through
 * the process-wide SharedContent. Content writes the scene, asset, template and sound; a store
 * then reads them, either opened by the fixture or given the folder with UseContent. Shared
 * entries are looked up by real path plus content hash, so the tests build those keys with
 * RealPath and a hash from a store or from the disk. Describe turns a loaded scene into text,
 * which lets scenes from separate hosts be compared by value.
 */
using System.Text;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>
/// Every store of the process shares the files it parsed and the sounds it decoded, by the bytes just read: a second
/// store builds the same scene from them, a changed file is read anew, and stores on many threads at once agree.
/// </summary>
public class SharedContentTests
{
    /// <summary>
    /// Covers each kind of link a loader has to resolve: "a" refers to "b" by id before "b" appears
    /// in the text, lists an asset, and holds a template as a field value. The second root places
    /// that same template directly, with its own name and position.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "id": "a", "name": "A", "position": [1, 2, 3], "components": [
            { "type": "TestHolder", "fields": { "Speed": 2.5, "Label": "first", "Peer": { "ref": "b" },
                "Kinds": [ { "asset": "Kinds/Knife" } ], "Template": { "template": "Things/Coin" } } } ],
          "children": [ { "id": "b", "name": "B", "components": [ { "type": "TestHolder", "fields": { "Label": "second" } } ] } ] },
        { "template": "Things/Coin", "name": "Placed", "position": [0, 1, 0] }
      ]
    }
    """;

    /// <summary>
    /// Leaves build.json out: the threading test, which never calls Open on its copy, has to write
    /// that file itself.
    /// </summary>
    private static ContentFixture Content(float[] samples) => new ContentFixture()
        .Write("Scenes/Main.scene.json", Scene)
        .Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 3 } }""")
        .Write("Things/Coin.template.json", """{ "root": { "name": "Coin", "children": [ { "name": "Shine", "scale": [2, 2, 2] } ] } }""")
        .WriteBytes("Sounds/Beep.wav", Wav(samples));

    [Fact]
    public void A_second_store_reuses_the_parsed_files_and_decoded_sounds_and_builds_the_same_scene()
    {
        using var f = Content([0f, 0.5f, -0.5f]);
        var first = f.Open("Scenes/Main");
        var firstScene = Describe(f.Host.Scenes.LoadImmediately(0));
        var firstClip = first.LoadAsset<AudioClip>("Sounds/Beep.wav");

        // A separate host has its own scenes and store, so whatever the two have in common must
        // come from state held by the process.
        using var host = new EngineHost(1);
        var second = host.UseContent(f.Root);
        Assert.Equal(firstScene, Describe(host.Scenes.LoadImmediately(0)));
        var secondClip = second.LoadAsset<AudioClip>("Sounds/Beep.wav");

        foreach (var file in new[] { "build.json", "Scenes/Main.scene.json", "Kinds/Knife.asset.json", "Things/Coin.template.json" })
        {
            Assert.Equal(first.Files.HashOf(file), second.Files.HashOf(file));
            // The key uses the second store's hash, so a hit means the parsed form is held for
            // exactly the bytes that store read.
            Assert.True(SharedContent.TryGet<ParsedJson>(RealPath(f, file), second.Files.HashOf(file), out _), file);
        }
        // Each store makes its own clip object around one shared sample buffer. Anything that
        // altered the samples in place through one clip would therefore be heard through the
        // other.
        Assert.NotSame(firstClip, secondClip);
        Assert.Same(firstClip.Samples, secondClip.Samples);
        Assert.Equal(("Beep", "Sounds/Beep.wav", 44100), (secondClip.Name, secondClip.Path, secondClip.SampleRate));
    }

    [Fact]
    public void A_changed_file_is_read_anew_on_reload_and_in_another_store_and_a_broken_one_reports_as_ever()
    {
        using var f = Content([0.5f]);
        var store = f.Open("Scenes/Main");
        Assert.Equal(3, store.LoadAsset<TestKind>("Kinds/Knife").Weight);
        Assert.Equal(0.5f, store.LoadAsset<AudioClip>("Sounds/Beep.wav").Samples[0], 3);

        // Both files change before the single DropChanged call, which returns the relative paths
        // it dropped. They are sorted here so that the check doesn't depend on the order of that
        // list.
        f.Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 4 } }""").WriteBytes("Sounds/Beep.wav", Wav([-0.25f]));
        Assert.Equal(["Kinds/Knife.asset.json", "Sounds/Beep.wav"], store.DropChanged().Order(StringComparer.Ordinal));
        Assert.Equal(4, store.LoadAsset<TestKind>("Kinds/Knife").Weight);
        Assert.Equal(-0.25f, store.LoadAsset<AudioClip>("Sounds/Beep.wav").Samples[0], 3);
        // Only the host of this second fixture is used; its content root is pointed at the folder
        // of the first, so it reads the changed file with a new store.
        using (var other = new ContentFixture())
            Assert.Equal(4, other.Host.UseContent(f.Root).LoadAsset<TestKind>("Kinds/Knife").Weight);

        // A broken version is never kept: each store that reads it reports it, worded as always.
        f.Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 4, "Weight": 5 } }""");
        // Two attempts, each with a new store: if the first had left a usable entry behind, the
        // second would load the asset instead of throwing.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            using var other = new ContentFixture();
            var e = Assert.Throws<ContentException>(() => other.Host.UseContent(f.Root).LoadAsset<TestKind>("Kinds/Knife"));
            Assert.Equal("content/Kinds/Knife.asset.json: object 'fields', field 'Weight': the property is given twice (line 1, first on line 1)",
                other.Text(Assert.Single(e.Errors)));
        }

        // Back to the first text: parsed again, not taken from the version last kept.
        f.Write("Kinds/Knife.asset.json", """{ "type": "TestKind", "fields": { "Weight": 3 } }""");
        // Needed before the load, because this store still holds the asset with weight 4; it never
        // read the broken version in between.
        store.DropChanged();
        Assert.Equal(3, store.LoadAsset<TestKind>("Kinds/Knife").Weight);
    }

    [Fact]
    public void Files_parsed_ahead_are_found_parsed_by_a_store_and_a_broken_one_still_reports_when_loaded()
    {
        // The text stops right after a colon, so it can't be parsed at all, unlike the repeated
        // property in the test above.
        using var f = Content([0f]).Write("Kinds/Broken.asset.json", """{ "type": "TestKind", "fields": { "Weight": """);
        // Must neither throw on the broken file nor return before its work is done, since the
        // lookups follow at once.
        ContentStore.ParseAhead(f.Root);
        foreach (var file in new[] { "Scenes/Main.scene.json", "Kinds/Knife.asset.json", "Things/Coin.template.json" })
            Assert.True(SharedContent.TryGet<ParsedJson>(RealPath(f, file), HashOnDisk(f, file), out _), file);
        // No entry is left for the broken file, so the later load parses it itself and can raise
        // the error with the file's name.
        Assert.False(SharedContent.TryGet<ParsedJson>(RealPath(f, "Kinds/Broken.asset.json"), HashOnDisk(f, "Kinds/Broken.asset.json"), out _));

        var store = f.Open("Scenes/Main");
        Assert.Equal(3, store.LoadAsset<TestKind>("Kinds/Knife").Weight);
        var e = Assert.Throws<ContentException>(() => store.LoadAsset<TestKind>("Kinds/Broken"));
        Assert.Contains("Kinds/Broken.asset.json", e.Message);
    }

    /// <summary>
    /// The GUID makes the folder name unique, so it can't exist; the test passes when no exception
    /// comes out.
    /// </summary>
    [Fact]
    public void Parsing_ahead_a_folder_that_is_not_there_does_nothing() =>
        ContentStore.ParseAhead(Path.Combine(Path.GetTempPath(), "vantrel-no-content-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// Parsing ahead hands back no store to ask for a hash, so it is computed from the file's bytes
    /// to form the same key.
    /// </summary>
    private static string HashOnDisk(ContentFixture f, string relative) => ContentFileHashes.Hash(File.ReadAllBytes(Path.Combine(f.Root, relative)));

    [Fact]
    public void Stores_on_many_threads_at_once_build_the_same_scene()
    {
        using var f = Content([0f, 1f]);
        var store = f.Open("Scenes/Main");
        var expected = Describe(f.Host.Scenes.LoadImmediately(0)) + "|" + string.Join(",", store.LoadAsset<AudioClip>("Sounds/Beep.wav").Samples);
        // A fresh copy, so that the threads race on files no store has read yet.
        using var copy = Content([0f, 1f]).Write("build.json", """{ "scenes": ["Scenes/Main"] }""");
        const int threads = 8;
        // Each thread writes only its own slot, so no lock is needed; the slots are read after
        // every thread has been joined.
        var results = new string[threads];
        // Holds the threads until all eight have arrived, so that their first loads overlap rather
        // than run one after another.
        var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // The first round races on unread files; later rounds, with a new host each, can meet
            // entries that are already kept.
            for (var round = 0; round < 3; round++)
            {
                using var host = new EngineHost(1);
                var store = host.UseContent(copy.Root);
                results[i] = Describe(host.Scenes.LoadImmediately(0)) + "|" + string.Join(",", store.LoadAsset<AudioClip>("Sounds/Beep.wav").Samples);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.All(results, r => Assert.Equal(expected, r));
    }

    /// <summary>
    /// Entries are keyed by the path as ContentFiles.RealPath gives it, so a plain combined path
    /// might miss. The file must exist, as a null result is not handled.
    /// </summary>
    private static string RealPath(ContentFixture f, string relative) => ContentFiles.RealPath(Path.Combine(f.Root, relative))!;

    /// <summary>The scene's objects with their poses and the designer fields the scene sets.</summary>
    private static string Describe(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var root in scene.Roots) Describe(root, 0);
        return text.ToString();

        // Walks depth first and indents by two spaces a level, so a changed parent or sibling
        // order changes the text as well. "B" is written at depth 1, under "A".
        void Describe(SceneObject obj, int depth)
        {
            text.Append(' ', depth * 2).Append(obj.Name).Append(' ').Append(obj.Transform.LocalPosition).Append(' ').Append(obj.Transform.LocalScale);
            // An unset Peer or Template prints as empty text: "A" shows peer=second, while "B"
            // shows nothing after peer=. Kinds has no such guard and must be a list even where the
            // scene leaves it out, as on "B".
            if (obj.GetComponent<TestHolder>() is { } h)
                text.Append($" holder {h.Speed} {h.Label} peer={h.Peer?.Label} kinds={string.Join(",", h.Kinds.Select(k => $"{k.Name}:{k.Weight}"))} template={h.Template?.Name}");
            text.AppendLine();
            foreach (var child in obj.Transform.Children) Describe(child.SceneObject, depth + 1);
        }
    }

    /// <summary>
    /// Encodes with the engine's own writer, so a test can choose the samples and later compare
    /// them with what a store decodes.
    /// </summary>
    private static byte[] Wav(float[] samples)
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, samples, 44100);
        return stream.ToArray();
    }
}
