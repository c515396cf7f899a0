/*
 * Tests how the app meets damaged content. Each test makes a BrokenContent, which copies the
 * game's content to a temporary folder and lets Break apply one named breakage, then passes that
 * folder with '--content'. Headless modes run in process through Run; the window tests start the
 * executable through AppProcess and judge its exit code, error output and, in one test, a
 * screenshot. The breakage name is the link between the tests and the switch in Break, so both
 * must spell it alike.
 */
using System.Text.Json.Nodes;
using Raylib_cs;
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// The game's content broken one way at a time: --validate reports each problem where it is, and a headless run
/// stops with the same message within a second of game time instead of crashing, hanging or playing on.
/// </summary>
[Collection(WindowCollection.Name)] // its window test opens a game window, which other window tests must not see
public sealed class BrokenContentTests
{
    /// <summary>
    /// The path as it reads in an expected message, after the temporary folder's name has been
    /// replaced by "content". It is not a path to open.
    /// </summary>
    private const string Level0 = "content/Scenes/Level0.scene.json";

    /// <summary>
    /// Pairs a breakage name from Break with the start of the line it must cause. The text is
    /// matched as a prefix, so it may stop before the message does, as it does after "field
    /// 'scale'". A new breakage needs an entry here and a case in Break.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "no scenes", "content/build.json, field 'scenes': the build list names no scene" },
        { "boot scene alone", "content/Scenes/Boot.scene.json: object 'Boot', field 'MainGameLoader': the boot scene loads the shared scene and 2 levels" },
        { "shared scene without a camera", "content/Scenes/Shared.scene.json, field 'objects': the shared scene (build index 1) has no camera tagged \"MainCamera\"" },
        { "level without a flow", $"{Level0}, field 'objects': level 0 (build index 2) has no SortItemsGameHandler" },
        { "level without suitcases", $"{Level0}: object 'Game', field 'SortItemsGameHandler': the level has no suitcase to inspect" },
        { "suitcase without items", $"{Level0}: object 'Suitcases/Suitcase 1', field 'Suitcase._container': the suitcase holds no item" },
        { "suitcase scaled to nothing", $"{Level0}: object 'Suitcases/Suitcase 1', field 'scale'" },
        { "unbound suitcase", $"{Level0}: object 'Suitcases/Suitcase 2', field 'Suitcase.bind': the suitcase is not bound" },
        { "item without a collider", $"{Level0}: object 'Suitcases/Suitcase 1/Container/Clothes', field 'components': the item has no collider" },
        { "no drop zones", $"{Level0}: object 'Game', field 'SortItemsGameHandler': the level has no approve zone" },
        { "zone without a trigger", $"{Level0}: object 'Prohibit Zone', field 'ItemReceiver': the prohibit zone can receive nothing" },
        { "disabled flow", $"{Level0}: object 'Game', field 'SortItemsGameHandler.enabled': the inspection flow is disabled" },
        { "no missed zone", $"{Level0}: object 'Game', field 'SortItemsGameHandler': the level has no missed zone" },
        { "no installers", $"{Level0}: object 'context', field 'installers': a level's context runs CoreInstaller" },
        { "no path points", $"{Level0}: object 'Game', field 'SortItemsGameHandler': the level has no the passengers' path points" },
        { "missing window template", $"{Level0}: object 'Game', field 'GameInstaller': no template 'UI/Windows/IngameOverlay' for the window 'IngameOverlay'" },
        { "window template without its window", $"{Level0}: object 'Game', field 'GameInstaller': the template 'UI/Windows/IngameOverlay' has no 'IngameOverlay' on its root" },
        { "level file that is not JSON", $"{Level0}: not valid JSON (line 1)" },
        { "second level file that is not JSON", "content/Scenes/Level1.scene.json: not valid JSON (line 1)" },
        { "sprite with a garbage body", "content/Sprites/UI/coin.png: cannot read the file: the image is damaged" },
    };

    public static TheoryData<string> Modes => new() { "--simulate", "--replay" };

    /// <summary>
    /// Both modes are asked for level 0 only, yet the damage is in level 1. This holds the app to
    /// checking all levels before play, not each one as it is reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void A_broken_second_level_stops_every_mode_before_the_first_level_plays(string mode)
    {
        using var content = new BrokenContent("second level file that is not JSON");
        // Unused by '--simulate'. The delete at the end still works then, because File.Delete
        // accepts a file that does not exist.
        var replay = Path.Combine(Path.GetTempPath(), $"vantrel-{Guid.NewGuid():N}.replay");
        try
        {
            string[] args = mode == "--simulate" ? ["--simulate", "2", "--levels", "1"] : ["--headless", "--replay", replay];
            // A one-level run never reads level 1, so its replay matches the broken copy's files.
            if (mode == "--replay") Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--record", replay).ExitCode);
            var run = Run([.. args, "--content", content.Root]);
            Assert.Equal(ExitCodes.ContentFailure, run.ExitCode);
            Assert.Contains($"{content.Root}/Scenes/Level1.scene.json: not valid JSON (line 1)", run.Error);
            Assert.Contains(GameSession.BrokenAtStart, run.Error);
            Assert.DoesNotContain("Right", run.Output); // no decision was played
        }
        finally
        {
            File.Delete(replay);
        }
    }

    /// <summary>
    /// Tests each breakage three ways: by '--validate', by a headless run from the command line,
    /// and by a session driven here, where the game time can be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Validate_reports_the_problem_where_it_is_and_a_headless_run_stops_on_it_at_once(string breakage, string expected)
    {
        using var content = new BrokenContent(breakage);

        var validation = Run("--validate", "--content", content.Root);
        Assert.Equal(1, validation.ExitCode);
        // Messages name the folder as given; the expected lines name it "content".
        string[] Lines(string text) => text.Replace(content.Root + "/", "content/", StringComparison.Ordinal).Split(Environment.NewLine);
        // One matching line is enough. A breakage may cause further messages, as removing all
        // three zones can.
        Assert.Contains(Lines(validation.Output), line => line.StartsWith(expected, StringComparison.Ordinal));

        // Validation exits with 1 and the headless run with ExitCodes.ContentFailure, but both
        // must print the same expected line. Validation puts it on the standard output, the run on
        // the error output.
        var headless = Run("--headless", "--autoplay", "--levels", "1", "--content", content.Root);
        Assert.Equal(ExitCodes.ContentFailure, headless.ExitCode);
        Assert.Contains(Lines(headless.Error), line => line.StartsWith(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", headless.Output + headless.Error); // no stack trace
        Assert.DoesNotContain("Stopped after", headless.Error);

        using var session = GameSession.Start(AppOptions.Parse(["--headless", "--autoplay"]), content.Root, TextWriter.Null, TextWriter.Null);
        // The limit of 600 frames ends the loop even if the session never finishes; the check for
        // a failure then reports it.
        for (var frame = 0; frame < 600 && !session.Finished; frame++) session.Frame(AppRunner.HeadlessFrame);
        Assert.NotNull(session.Failure);
        // Game time, not real time: a slow machine cannot fail this, but playing on past the first
        // second does.
        Assert.InRange(session.Host.Time.Time, 0f, 1f);
    }

    [WindowFact]
    public void The_window_shows_the_problems_in_place_of_the_game_and_the_run_exits_1()
    {
        using var content = new BrokenContent("suitcase without items");
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-broken-{Guid.NewGuid():N}.png");
        try
        {
            // The limit of 30 frames ends the run, since nobody is there to close the window.
            var run = AppProcess.Run(["--frames", "30", "--screenshot", shot, "--content", content.Root]);
            Assert.True(run.ExitCode == ExitCodes.ContentFailure, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            Assert.Contains($"{content.Root}/Scenes/Level0.scene.json: object 'Suitcases/Suitcase 1', field 'Suitcase._container': the suitcase holds no item", run.Error);
            // Loads the pixels into ordinary memory, which needs no open window. The image is
            // unmanaged, so it must be unloaded even when a check fails.
            var image = Raylib.LoadImage(shot);
            try
            {
                // The message's dark background fills the window; its title is written in red at the top left.
                var corner = Raylib.GetImageColor(image, 4, image.Height - 4);
                // Four pixels in from the bottom left, away from the title, so it shows the
                // background.
                Assert.True(corner is { R: < 40, G: < 40, B: < 50 }, $"corner pixel {corner}");
                var red = 0;
                for (var x = 0; x < image.Width / 2; x++)
                    for (var y = 0; y < 80; y++)
                        if (Raylib.GetImageColor(image, x, y) is { R: > 200, G: < 160, B: < 160 }) red++;
                // Counts over the left half of the top 80 rows. Asking for more than 100 pixels
                // keeps a few stray red ones from passing as a title.
                Assert.True(red > 100, $"only {red} red title pixels");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Unlike the test above, no frame limit is given, so the run must end because it is scripted.
    /// </summary>
    [WindowFact]
    public void A_scripted_window_shows_the_problems_and_ends_by_itself_with_exit_1()
    {
        using var content = new BrokenContent("second level file that is not JSON");
        var shot = Path.Combine(Path.GetTempPath(), $"vantrel-broken-{Guid.NewGuid():N}.png");
        try
        {
            foreach (var script in new[] { "--autoplay --levels 1", "--screenshot", "--autoplay" })
            {
                // "--screenshot" stands alone in the list because its file name is added here as a
                // separate argument; splitting at spaces would break a path that contains one. The
                // other entries split cleanly, the first into three arguments.
                string[] args = script == "--screenshot" ? ["--screenshot", shot] : script.Split(' ');
                var run = AppProcess.Run([.. args, "--content", content.Root]); // fails after 60 s if the window waits for Escape
                Assert.True(run.ExitCode == ExitCodes.ContentFailure, $"{script}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
                Assert.Contains($"{content.Root}/Scenes/Level1.scene.json: not valid JSON (line 1)", run.Error);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// The breakage empties the components of the first object in the boot scene. With no loader
    /// there, content that lacks the game's layout is still valid, so '--validate' must exit with
    /// 0.
    /// </summary>
    [Fact]
    public void A_first_scene_that_does_not_boot_the_game_is_played_alone_and_not_held_to_the_game_layout()
    {
        using var content = new BrokenContent("boot without its loader");
        var validation = Run("--validate", "--content", content.Root);
        Assert.Equal(0, validation.ExitCode);
    }

    /// <summary>
    /// The counterpart to the broken cases: the unchanged content gives no problem, so what they
    /// report comes from the breakage. Comparing a tuple shows the exit code and the output
    /// together on failure.
    /// </summary>
    [Fact]
    public void The_game_content_passes_the_same_checks()
    {
        var validation = Run("--validate", "--content", ContentStore.FindDefaultRoot());
        Assert.Equal((0, "Content is valid."), (validation.ExitCode, validation.Output.Trim()));
    }

    /// <summary>
    /// Runs the app inside the test process with new writers for each call, so the output of one
    /// run never mixes with another's.
    /// </summary>
    private static (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AppRunner.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A copy of the game's content with one breakage applied.</summary>
    private sealed class BrokenContent : IDisposable
    {
        public BrokenContent(string breakage)
        {
            // One test calls GameSession.Start directly, so the types are registered here first,
            // as AutoplayRun does. The call is repeated for every copy.
            GameContentTypes.RegisterAll();
            // The folder is new and has a unique name, so File.Copy, which refuses to overwrite,
            // meets no existing file.
            Root = Directory.CreateTempSubdirectory("vantrel-broken-").FullName;
            var source = ContentStore.FindDefaultRoot();
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            Break(breakage);
        }

        public string Root { get; }

        /// <summary>
        /// Applies one breakage to a fresh copy, so breakages never add up. Edits by index, such as
        /// the first child or first component, depend on the order in the content files; reordering
        /// those can make a case break something else.
        /// </summary>
        private void Break(string breakage)
        {
            switch (breakage)
            {
                case "no scenes": Write("build.json", """{ "scenes": [] }"""); break;
                case "boot scene alone": Write("build.json", """{ "scenes": ["Scenes/Boot"] }"""); break;
                case "boot without its loader": Edit("Scenes/Boot.scene.json", s => s["objects"]![0]!["components"] = new JsonArray()); break;
                // Takes away the first child of 'Hall', which has to be the camera for the
                // expected message to appear.
                case "shared scene without a camera": Edit("Scenes/Shared.scene.json", s => Children(RootObject(s, "Hall")).RemoveAt(0)); break;
                case "level without a flow": Edit("Scenes/Level0.scene.json", s => RemoveComponent(RootObject(s, "Game"), "SortItemsGameHandler")); break;
                case "level without suitcases": Edit("Scenes/Level0.scene.json", s => RemoveRoot(s, "Suitcases")); break;
                // Empties the suitcase's first child, its container, but leaves the container
                // itself in place. The message is then about missing items and not a missing
                // container.
                case "suitcase without items": Edit("Scenes/Level0.scene.json", s => Children(Children(Suitcase(s, 0))[0]!).Clear()); break;
                case "suitcase scaled to nothing": Edit("Scenes/Level0.scene.json", s => Suitcase(s, 0)["scale"] = new JsonArray(0, 0, 0)); break;
                case "unbound suitcase":
                    // Index 1 is the object that messages call 'Suitcase 2'.
                    Edit("Scenes/Level0.scene.json", s => Suitcase(s, 1)["components"]![0]!["bind"] = false);
                    break;
                case "item without a collider":
                    // Replaces the template, not the scene. The expected message still names the
                    // item in Level0, where the template is used.
                    Write("Items/Clothes.template.json", """{ "root": { "name": "Clothes", "components": [ { "type": "ItemTypeProvider" } ] } }""");
                    break;
                case "no drop zones":
                    Edit("Scenes/Level0.scene.json", s =>
                    {
                        // All three zones go, while the expected line is the one about the approve
                        // zone. The missed zone has a case of its own below.
                        foreach (var zone in new[] { "Approve Zone", "Prohibit Zone", "Missed Zone" }) RemoveRoot(s, zone);
                    });
                    break;
                case "zone without a trigger":
                    // The zone and its ItemReceiver stay; only the collider stops being a trigger.
                    Edit("Scenes/Level0.scene.json", s => RootObject(s, "Prohibit Zone")["components"]![0]!["fields"]!["IsTrigger"] = false);
                    break;
                case "disabled flow":
                    // Found by type, so this case does not depend on the order of the components.
                    // It switches the component off, whereas "level without a flow" removes it.
                    Edit("Scenes/Level0.scene.json", s => RootObject(s, "Game")["components"]!.AsArray()
                        .First(c => (string?)c!["type"] == "SortItemsGameHandler")!["enabled"] = false);
                    break;
                case "no missed zone": Edit("Scenes/Level0.scene.json", s => RemoveRoot(s, "Missed Zone")); break;
                case "no installers": Edit("Scenes/Level0.scene.json", s => s.AsObject().Remove("context")); break;
                case "no path points": Edit("Scenes/Level0.scene.json", s => RemoveComponent(RootObject(s, "Path Points"), "PersonPathPoints")); break;
                case "missing window template": File.Delete(Path.Combine(Root, "UI/Windows/IngameOverlay.template.json")); break;
                case "window template without its window":
                    // A template has a single "root" object where a scene has an "objects" array,
                    // so RootObject cannot be used here.
                    Edit("UI/Windows/IngameOverlay.template.json", t => RemoveComponent(t["root"]!, "IngameOverlay"));
                    break;
                case "level file that is not JSON": Write("Scenes/Level0.scene.json", "{ \"objects\": [ "); break;
                case "second level file that is not JSON": Write("Scenes/Level1.scene.json", "{ \"objects\": [ "); break;
                case "sprite with a garbage body":
                    var coin = Path.Combine(Root, "Sprites/UI/coin.png");
                    // Keeps the first 33 bytes, which are the 8-byte PNG signature and the 25-byte
                    // header chunk, so the file still looks like a PNG with a size. The 4000 bytes
                    // after them are a fixed pattern, 7, 138, 13 and so on (269 wraps to 13), so
                    // each run meets the same damage.
                    File.WriteAllBytes(coin, [.. File.ReadAllBytes(coin)[..33], .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 131 + 7))]);
                    break;
                // A misspelled name fails here instead of testing unbroken content.
                default: throw new ArgumentException(breakage);
            }
        }

        /// <summary>
        /// Searches the top level only, not children. First throws when the name is missing, so a
        /// renamed object in the content fails the test at its setup.
        /// </summary>
        private static JsonNode RootObject(JsonNode scene, string name) => scene["objects"]!.AsArray().First(o => (string?)o!["name"] == name)!;

        private static void RemoveRoot(JsonNode scene, string name) => scene["objects"]!.AsArray().Remove(RootObject(scene, name));

        private static JsonArray Children(JsonNode obj) => obj["children"]!.AsArray();

        private static JsonNode Suitcase(JsonNode scene, int index) => Children(RootObject(scene, "Suitcases"))[index]!;

        /// <summary>
        /// Removes the first component of the type and throws if there is none, so an edit cannot
        /// silently do nothing.
        /// </summary>
        private static void RemoveComponent(JsonNode obj, string type)
        {
            var components = obj["components"]!.AsArray();
            components.Remove(components.First(c => (string?)c!["type"] == type));
        }

        private void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

        /// <summary>
        /// Parses, changes and rewrites one JSON file. The parser rejects comments by default, so
        /// they are skipped, and they are lost in the rewritten copy. The layout changes too, so
        /// expected messages for edited files should name an object and field, not a line.
        /// </summary>
        private void Edit(string relative, Action<JsonNode> edit)
        {
            var path = Path.Combine(Root, relative);
            var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            edit(json);
            File.WriteAllText(path, json.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
