/*
 * Runs the folder walk over link cycles, too many files, too many bytes, system folders and a root
 * that is missing or loops. Tests that need the entries or the early stop call
 * ContentFolderWalk.Run directly; the others go through ContentStore.ValidateAll, where the walk's
 * problems come out as content errors. Link layouts are checked on Linux only, and what a test
 * creates outside its fixture it deletes itself.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>
/// The walk of a content folder ends, whatever the folder holds: each folder is entered once, links leading out are
/// refused, and past a bound on files or bytes it stops with one clear problem.
/// </summary>
public class ContentFolderWalkTests
{
    private const string KnifeAsset = """{ "type": "TestKind", "fields": { "Weight": 3 } }""";

    /// <summary>
    /// Each row pairs a layout with the full list of errors validation must give: cycles inside the
    /// folder are no error, a link leading out is exactly one.
    /// </summary>
    public static TheoryData<string, string[]> Layouts => new()
    {
        { "two links to the folder itself", [] },
        { "a link back up to the folder", [] },
        { "two folders linking to each other", [] },
        { "a link to a folder outside", ["content/Out: the link leads outside the content folder"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_folder_with_links_is_walked_once_and_validates(string layout, string[] expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var f = new ContentFixture().Write("Scenes/Main.scene.json", """{ "objects": [] }""").Write("Kinds/Knife.asset.json", KnifeAsset);
        var store = f.Open("Scenes/Main");
        var outside = Path.Combine(Path.GetTempPath(), $"vantrel-outside-{Guid.NewGuid():N}");
        try
        {
            switch (layout)
            {
                case "two links to the folder itself":
                    // A walk that did not remember the folders it had entered would go on through
                    // A/A, A/B, B/A and so on.
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "A"), ".");
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "B"), ".");
                    break;
                case "a link back up to the folder":
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "Kinds/Up"), "..");
                    break;
                case "two folders linking to each other":
                    // Here the cycle spans two folders: Kinds/ToScenes/ToKinds leads back to
                    // Kinds, so checking a link only against its own parent would not end it.
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "Kinds/ToScenes"), "../Scenes");
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "Scenes/ToKinds"), "../Kinds");
                    break;
                case "a link to a folder outside":
                    Directory.CreateDirectory(outside);
                    File.WriteAllText(Path.Combine(outside, "Other.asset.json"), KnifeAsset);
                    Directory.CreateSymbolicLink(Path.Combine(f.Root, "Out"), outside);
                    break;
            }
            var walk = ContentFolderWalk.Run(new ContentFiles(f.Root));
            // The count is the same for every layout: entering Out would add Other.asset.json and
            // make it 4, and entering a folder twice would repeat its files.
            Assert.Equal(3, walk.Entries.Count); // build.json, the knife, the scene: each once
            Assert.Equal(expected, store.ValidateAll().Select(f.Text));
        }
        finally
        {
            if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void The_walk_stops_past_its_bounds_on_files_and_bytes_with_one_problem()
    {
        using var f = new ContentFixture();
        for (var i = 0; i < 5; i++) f.Write($"Many/File{i}.txt", "x");
        var files = new ContentFiles(f.Root);
        // File0 to File2 fill the bound of three and File3 is the one too many. The name in the
        // message relies on the walk taking files in name order, and Many before build.json.
        var byCount = ContentFolderWalk.Run(files, maxFiles: 3);
        Assert.True(byCount.StoppedEarly);
        Assert.Equal(3, byCount.Entries.Count);
        Assert.EndsWith("the content folder holds more than 3 files; the walk stopped at 'Many/File3.txt' (is it the right folder?)",
            Assert.Single(byCount.Problems).ToString());

        // Sparse files: bytes on paper only.
        using (var big = File.Create(Path.Combine(f.Root, "Many/Big.bin"))) big.SetLength(ContentFolderWalk.MaxTotalBytes);
        // Big.bin comes first by name and brings the total exactly to the limit, which is still
        // allowed; the single byte of File0.txt then goes over it, so that file is named.
        var byBytes = ContentFolderWalk.Run(files);
        Assert.True(byBytes.StoppedEarly);
        Assert.EndsWith("the content folder holds more than 1 GB; the walk stopped at 'Many/File0.txt' (is it the right folder?)",
            Assert.Single(byBytes.Problems).ToString());
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/proc")]
    public void A_system_folder_as_content_ends_with_located_problems(string root)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(root)) return;
        using var host = new EngineHost(1);
        var errors = new ContentStore(host, root).ValidateAll();
        // Trimming the slash keeps the expected path right for both roots: "/" gives /build.json
        // and "/proc" gives /proc/build.json.
        Assert.Contains(errors, e => e.File == root.TrimEnd('/') + "/build.json" && e.Message == "file not found");
        Assert.InRange(errors.Count, 1, ContentFolderWalk.MaxProblems + 2); // at most the bound's worth of unreadable entries
    }

    [Fact]
    public void A_folder_that_is_not_there_or_is_a_link_loop_is_named_so()
    {
        var root = Path.Combine(Path.GetTempPath(), $"vantrel-gone-{Guid.NewGuid():N}");
        using var host = new EngineHost(1);
        // The random name is never created before this point, so the root is truly missing; the
        // link below reuses the path and must come after.
        Assert.Equal("there is no such content folder", Assert.Single(new ContentStore(host, root).ValidateAll()).Message);
        if (!OperatingSystem.IsLinux()) return;
        // The link's target is its own path, so resolving it never reaches a folder.
        Directory.CreateSymbolicLink(root, root);
        try
        {
            Assert.Equal("the content folder is a link that leads to nothing or loops", Assert.Single(new ContentStore(host, root).ValidateAll()).Message);
        }
        finally
        {
            // Deletes the link itself, which as a loop has no target to be followed to.
            File.Delete(root);
        }
    }
}
