/*
 * Compares the generator's in-memory output with the files on disk under the content root and the
 * repository root, then checks that the output is repeatable and that the engine can load it. With
 * the write variable set to 1, the two comparison tests rewrite their files first and so compare
 * what was just written. The loading test works in a temporary folder of its own.
 */
using Data.Audio;
using Vantrel.Engine;
using Vantrel.Tests.Engine;
using Vantrel.Tools.ContentGeneration;
using Xunit;

namespace Vantrel.Tests.Tools.ContentGeneration;

public class ContentGeneratorTests
{
    /// <summary>
    /// Shared by the tests, which only read it; xUnit makes a new class instance per test, so an
    /// instance field would generate everything again each time.
    /// </summary>
    private static readonly IReadOnlyList<GeneratedFile> Files = ContentGenerator.Generate();

    /// <summary>Set to 1 to rewrite the content folder from the generator before comparing.</summary>
    private const string WriteVariable = "VANTREL_WRITE_CONTENT";

    [Fact]
    public void The_committed_content_is_what_the_generator_makes()
    {
        var root = ContentStore.FindDefaultRoot();
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") ContentGenerator.WriteAll(root);
        // A missing file counts as stale, and testing for it first keeps ReadAllBytes from
        // throwing. Collecting the paths lets one failure name them all.
        var stale = Files
            .Where(f => !File.Exists(Path.Combine(root, f.Path)) || !File.ReadAllBytes(Path.Combine(root, f.Path)).AsSpan().SequenceEqual(f.Bytes))
            .Select(f => f.Path)
            .ToList();
        Assert.True(stale.Count == 0,
            $"Generated content is out of date; regenerate with {WriteVariable}=1 dotnet test --filter ContentGeneratorTests: " +
            string.Join(", ", stale));
    }

    [Fact]
    public void The_committed_desktop_icons_are_what_the_generator_makes()
    {
        // Icon paths start at the content root's parent. GetDirectoryName gives that only if the
        // root has no trailing separator.
        var repository = Path.GetDirectoryName(ContentStore.FindDefaultRoot())!;
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") DesktopIcons.WriteAll(repository);
        foreach (var file in DesktopIcons.Generate())
        {
            var path = Path.Combine(repository, file.Path);
            Assert.True(File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Bytes),
                $"{file.Path} is out of date; regenerate with {WriteVariable}=1 dotnet test --filter ContentGeneratorTests");
        }
        // The indexes rely on Generate's order: the .ico first, the .icns second.
        var ico = DesktopIcons.Generate()[0].Bytes;
        Assert.Equal([0, 0, 1, 0, 4, 0], ico[..6]); // an icon of four images
        var icns = DesktopIcons.Generate()[1].Bytes;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Bytes 4 to 7 hold the big-endian length of the whole file, its 8-byte header included.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    [Fact]
    public void Generating_again_gives_the_same_bytes_and_paths_are_unique()
    {
        var again = ContentGenerator.Generate();
        Assert.Equal(Files.Select(f => f.Path), again.Select(f => f.Path));
        // Pairing by index is sound because the path comparison above has already proved equal
        // counts and order.
        for (var i = 0; i < Files.Count; i++) Assert.True(Files[i].Bytes.AsSpan().SequenceEqual(again[i].Bytes), Files[i].Path);
        // With a duplicate path, WriteAll would let the later file overwrite the earlier one.
        Assert.Equal(Files.Count, Files.Select(f => f.Path).Distinct().Count());
    }

    [Fact]
    public void Written_files_load_as_sprites_clips_and_audio_events()
    {
        var root = Directory.CreateTempSubdirectory("vantrel-content-").FullName;
        try
        {
            ContentGenerator.WriteAll(root);
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [] }""");
            GameContentTypes.RegisterAll();
            using var f = new HostFixture();
            var content = new ContentStore(f.Host, root);
            Assert.Empty(content.ValidateAll());

            var knife = content.LoadAsset<Sprite>("Sprites/Items/knife.png");
            Assert.Equal((64, 64), (knife.Width, knife.Height));
            var ambient = content.LoadAsset<SimpleAudioEvent>("Audio/AmbientHall");
            Assert.Equal(4f, Assert.Single(ambient.clips).Length, 3);
            foreach (var file in Files.Where(x => x.Path.EndsWith(".asset.json")))
            {
                // Assets load by path without the suffix: "Audio/Coin.asset.json" becomes
                // "Audio/Coin".
                var audioEvent = content.LoadAsset<SimpleAudioEvent>(file.Path[..^".asset.json".Length]);
                Assert.All(audioEvent.clips, clip => Assert.True(clip.Length > 0.05f, file.Path));
                // Using the maximum as the upper bound also proves that the range is not reversed.
                Assert.InRange(audioEvent.volume.minValue, 0f, audioEvent.volume.maxValue);
                Assert.InRange(audioEvent.pitch.minValue, 0.5f, audioEvent.pitch.maxValue);
            }
        }
        finally
        {
            // The fixture is disposed on leaving the try block, so before its folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }
}
