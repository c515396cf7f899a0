/*
 * Plants one awkward entry at a time in a temporary content folder and checks both ways the store
 * can meet it: loading the asset by name and validating the whole folder. In the link and special
 * file tests the store is opened while the folder is still sound, and the entry is added
 * afterwards. Further tests check that links staying inside are followed and that a failed sound
 * load is remembered, not repeated.
 */
using System.Diagnostics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>
/// Only regular files inside the content folder are read, each under the size limit: special files are never
/// opened (a pipe would block, a device never ends) and links must stay inside the folder.
/// </summary>
public class ContentFilesTests
{
    /// <summary>
    /// A valid asset, so a copy outside the folder is refused for where it lies and not for what it
    /// holds.
    /// </summary>
    private const string KnifeAsset = """{ "type": "TestKind", "fields": { "Weight": 3 } }""";

    /// <summary>
    /// Each row names the entry to plant and how its error must begin; details may follow. The pipe
    /// is reported as bad JSON, not as unreadable. The device is reached through a link to
    /// /dev/zero, so it is refused as a link leaving the folder.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "pipe", "content/Kinds/Broken.asset.json: not valid JSON" },
        { "device", "content/Kinds/Broken.asset.json: cannot read the file: the link leads outside the content folder" },
        { "outside", "content/Kinds/Broken.asset.json: cannot read the file: the link leads outside the content folder" },
        { "outside folder", "content/Kinds/Broken.asset.json: cannot read the file: the link leads outside the content folder" },
        { "dangling", "content/Kinds/Broken.asset.json: cannot read the file: the link leads to no file" },
        { "large", $"content/Kinds/Broken.asset.json: cannot read the file: the file is {ContentFiles.MaxBytes + 1} bytes long, above the limit of {ContentFiles.MaxBytes} bytes" },
        { "folder", "content/Kinds/Broken.asset.json: cannot read the file: a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_or_a_link_leaving_the_folder_is_refused_without_blocking(string kind, string expected)
    {
        // On other systems the test passes without checking anything, as it needs mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        using var f = new ContentFixture().Write("Scenes/Main.scene.json", """{ "objects": [] }""");
        var store = f.Open("Scenes/Main");
        var broken = Path.Combine(f.Root, "Kinds/Broken.asset.json");
        // The outside targets cannot live under f.Root, so they get random names in the system's
        // temporary folder to keep runs from colliding.
        var outside = Path.Combine(Path.GetTempPath(), $"vantrel-outside-{Guid.NewGuid():N}.asset.json");
        var outsideFolder = Path.Combine(Path.GetTempPath(), $"vantrel-outside-{Guid.NewGuid():N}");
        File.WriteAllText(outside, KnifeAsset);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(broken)!);
            switch (kind)
            {
                case "pipe": Run("mkfifo", broken); break;
                case "device": File.CreateSymbolicLink(broken, "/dev/zero"); break;
                case "outside": File.CreateSymbolicLink(broken, outside); break;
                case "outside folder":
                    Directory.CreateDirectory(outsideFolder);
                    File.WriteAllText(Path.Combine(outsideFolder, "Broken.asset.json"), KnifeAsset);
                    // The plain delete works because Kinds is still empty. The link then takes its
                    // name, so the asset's path stays the same but now passes through the outside
                    // folder.
                    Directory.Delete(Path.GetDirectoryName(broken)!);
                    Directory.CreateSymbolicLink(Path.GetDirectoryName(broken)!, outsideFolder);
                    break;
                // The missing target lies inside the folder, so the error is about the file not
                // being there and not about leaving the folder.
                case "dangling": File.CreateSymbolicLink(broken, Path.Combine(f.Root, "Kinds/Nothing.asset.json")); break;
                case "large":
                    // One byte past the limit is the smallest size that must be refused; SetLength
                    // reaches it without writing any content.
                    using (var stream = File.Create(broken)) stream.SetLength(ContentFiles.MaxBytes + 1);
                    break;
                case "folder":
                    // The target is inside the content folder, so the link is refused for leading
                    // to a folder and not for leading out.
                    Directory.CreateDirectory(Path.Combine(f.Root, "Elsewhere"));
                    Directory.CreateSymbolicLink(broken, Path.Combine(f.Root, "Elsewhere"));
                    break;
            }
            var e = Assert.Throws<ContentException>(() => store.LoadAsset<TestKind>("Kinds/Broken"));
            Assert.StartsWith(expected, f.Text(Assert.Single(e.Errors)));
            // The walk refuses a folder link leading outside before any of its files is read.
            var validated = kind == "outside folder" ? "content/Kinds: the link leads outside the content folder" : expected;
            if (kind != "folder") Assert.Contains(store.ValidateAll(), error => f.Text(error).StartsWith(validated, StringComparison.Ordinal));
        }
        finally
        {
            // File.Delete accepts a file that is already gone, but Directory.Delete throws on a
            // missing folder, and only one case creates it.
            File.Delete(outside);
            if (Directory.Exists(outsideFolder)) Directory.Delete(outsideFolder, recursive: true);
        }
    }

    [Fact]
    public void Links_that_stay_inside_the_folder_are_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var f = new ContentFixture().Write("Scenes/Main.scene.json", """{ "objects": [] }""").Write("Real/Knife.asset.json", KnifeAsset);
        var store = f.Open("Scenes/Main");
        Directory.CreateSymbolicLink(Path.Combine(f.Root, "Kinds"), "Real");
        // Targets resolve from the folder holding the link: Real/Alias leads to Kinds/Knife, and
        // the Kinds link leads on to Real/Knife, so loading the alias passes through two links.
        File.CreateSymbolicLink(Path.Combine(f.Root, "Real/Alias.asset.json"), "../Kinds/Knife.asset.json");
        Assert.Equal(3, store.LoadAsset<TestKind>("Kinds/Knife").Weight);
        Assert.Equal(3, store.LoadAsset<TestKind>("Real/Alias").Weight);
        Assert.Empty(store.ValidateAll());
    }

    [Fact]
    public void A_sound_that_fails_to_load_is_read_once_and_its_failure_reported_each_time()
    {
        using var f = new ContentFixture()
            .Write("Scenes/Main.scene.json", """{ "objects": [] }""")
            .Write("Sounds/Coin.wav", "RIFF")
            .Write("UI/Coin.template.json", """{ "root": { "name": "Coin", "components": [ { "type": "AudioSource", "fields": { "Clip": { "asset": "Sounds/Coin.wav" } } } ] } }""");
        var store = f.Open("Scenes/Main");
        var reads = 0;
        // The loader counts its calls and still hands the bytes to WavFile.Read, so the error
        // below is the real parser's: four bytes are too few for a RIFF file.
        store.RegisterFileLoader(".wav", (_, name, _, bytes) =>
        {
            reads++;
            return WavFile.Read(name, bytes);
        });
        // Each load must fail with the same single error while the loader runs once in total; a
        // count of 3 would mean the failure was not kept between loads.
        for (var coin = 0; coin < 3; coin++)
        {
            var e = Assert.Throws<ContentException>(() => store.LoadTemplate("UI/Coin"));
            Assert.Equal("content/Sounds/Coin.wav: cannot read the file: not a RIFF file", f.Text(Assert.Single(e.Errors)));
        }
        Assert.Equal(1, reads);
    }

    /// <summary>
    /// ArgumentList passes the path as one argument without quoting. The exit code is asserted so
    /// that a failed set-up shows here and not as a puzzling content error.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program) { ArgumentList = { argument } })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
