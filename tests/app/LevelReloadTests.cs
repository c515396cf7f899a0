/*
 * Runs a game session on its own copy of the content folder and edits that copy on disk to see
 * what reloads. The constructor starts the session and plays until level 0 runs; each test then
 * changes files and requests a reload, or lets the watcher find the change. Game time moves only
 * when a test calls Frame, directly or through PlayUntil and WaitUntil. A finished reload is
 * recognised by Handler returning another instance than the one kept from before the edit.
 */
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>F5 and --watch: the level reloads from disk, a broken edit is shown and the last good level runs on.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private const string Level0 = "Scenes/Level0.scene.json";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so an edit made here can't
    /// reach another case.
    /// </summary>
    private readonly ContentCopy _content = new();
    private readonly GameSession _session;
    private readonly MemoryLogSink _log = new();

    public LevelReloadTests()
    {
        GameContentTypes.RegisterAll();
        _session = GameSession.Start(AppOptions.Parse([]), _content.Root, TextWriter.Null, TextWriter.Null);
        _session.Host.Log.AddSink(_log);
        // With watching off, a reload comes only from a test's own Request call, which keeps its
        // moment under control.
        _session.EnableReload(watch: false);
        Assert.True(PlayUntil(LevelRunning, 10f), "level 0 did not load");
    }

    private EngineHost Host => _session.Host;

    [Fact]
    public void An_edited_level_reloads_from_its_beginning_with_the_new_prohibited_types()
    {
        var before = Handler();
        Assert.Contains(before.ProhibitedItemTypes, t => t.Name == "Gun");
        _content.Replace(Level0, "ItemTypes/Gun", "ItemTypes/Lighter");
        _session.Reloader!.Request();
        // LevelRunning must come first: Handler throws when it finds no handler, which can happen
        // while the level is being swapped.
        Assert.True(PlayUntil(() => LevelRunning() && Handler() != before, 10f), "the level did not reload");
        var names = Handler().ProhibitedItemTypes.Select(t => t.Name).ToList();
        Assert.Contains("Lighter", names);
        Assert.DoesNotContain("Gun", names);
        Assert.Equal(0, LevelManager.CurrentLevel);
        Assert.Contains("Reloading level 0 from disk (1 changed file(s)).", _log.Messages(LogLevel.Info));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The cases break different things: a reference to a missing asset, an unknown field name, and
    /// the syntax itself, where the bracket lands between the "objects" key and its colon.
    /// </summary>
    [Theory]
    [InlineData("\"ItemTypes/Gun\"", "\"ItemTypes/NoSuchType\"", "Level0.scene.json: object 'Game', field 'SortItemsGameHandler._prohibitedItemTypes[1]'")]
    [InlineData("\"_prohibitedItemTypes\"", "\"_prohibitedItemTypos\"", "field '_prohibitedItemTypos'")]
    [InlineData("\"objects\"", "\"objects\" [", "not valid JSON")]
    public void A_broken_edit_is_shown_and_the_last_good_level_runs_on_until_it_is_fixed(string oldText, string newText, string located)
    {
        var running = Handler();
        var original = File.ReadAllText(_content.PathOf(Level0));
        _content.Replace(Level0, oldText, newText);
        _session.Reloader!.Request();
        // A refused reload leaves no new handler to wait for, so a fixed half second (30 frames)
        // gives the request time to be handled.
        PlayUntil(() => false, 0.5f);
        Assert.Same(running, Handler());
        Assert.True(running.Exists());
        Assert.Contains(Host.ErrorBanner.Lines, line => line.Contains(located));
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains(located));

        // The text is the same as that of the level still running, yet the request must load it
        // again and clear the error band.
        File.WriteAllText(_content.PathOf(Level0), original);
        _session.Reloader.Request();
        Assert.True(PlayUntil(() => LevelRunning() && Handler() != running, 10f), "the fixed level did not reload");
        Assert.Null(Host.ErrorBanner.Title);
    }

    [Theory]
    [InlineData("disappears", "there is no such content folder")]
    [InlineData("becomes a link loop", "the content folder is a link that leads to nothing or loops")]
    [InlineData("is replaced by a broken copy", "Level0.scene.json: not valid JSON")]
    public void A_watched_folder_that_goes_wrong_shows_a_located_band_and_reloads_once_fixed(string what, string located)
    {
        // On other systems the case ends here and passes without touching the folder.
        if (!OperatingSystem.IsLinux()) return;
        _session.EnableReload(watch: true);
        PlayUntil(() => false, 2f); // the level's load and start are over: nothing more is read from the folder
        var running = Handler();
        // A sibling path, so the move is a plain rename and the finally block can put the folder
        // back the same way.
        var aside = _content.Root + ".aside";
        Directory.Move(_content.Root, aside);
        try
        {
            // "disappears" needs no branch of its own, since the move above has already removed
            // the folder.
            switch (what)
            {
                case "becomes a link loop":
                    // The link points at its own path, so following it never reaches a folder.
                    Directory.CreateSymbolicLink(_content.Root, _content.Root);
                    break;
                case "is replaced by a broken copy":
                    CopyFolder(aside, _content.Root);
                    File.WriteAllText(_content.PathOf(Level0), "{ \"objects\" [");
                    break;
            }
            // The watcher works in real time on its own thread, so this waits with WaitUntil,
            // which sleeps between frames, and not with a count of frames.
            Assert.True(WaitUntil(() => Host.ErrorBanner.Title is not null), "nothing was shown: " + string.Join("; ", _log.Messages(LogLevel.Error).Concat(_log.Messages(LogLevel.Info)).TakeLast(5)));
            Assert.Contains(Host.ErrorBanner.Lines, line => line.Contains(located, StringComparison.Ordinal));
            Assert.Same(running, Handler()); // the last good level runs on
        }
        finally
        {
            // The link is tested first because Directory.Exists follows links and gives false for
            // a loop. Whatever stands at the root must go, as Directory.Move fails when its
            // destination exists; after "disappears" there is nothing to delete.
            if (new FileInfo(_content.Root).LinkTarget is not null) File.Delete(_content.Root);
            else if (Directory.Exists(_content.Root)) Directory.Delete(_content.Root, recursive: true);
            Directory.Move(aside, _content.Root);
        }
        // White space after the JSON keeps it valid while still changing the file.
        if (what == "is replaced by a broken copy") File.AppendAllText(_content.PathOf(Level0), " "); // fixed by an edit after it
        Assert.True(WaitUntil(() => Host.ErrorBanner.Title is null && LevelRunning() && Handler() != running), "the mended folder did not reload");
    }

    /// <summary>
    /// Copies files only, so empty folders are left out, and File.Copy throws if a target already
    /// exists: the destination must be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Plays frames while the watcher polls the folder on its own thread, until the condition holds (or the hang guard ends it).</summary>
    private bool WaitUntil(Func<bool> condition) =>
        Waits.Within(condition, () =>
        {
            _session.Frame(1f / 60f);
            Thread.Sleep(5);
        });

    [Fact]
    public void A_changed_file_drops_what_was_loaded_from_it_and_what_used_it_and_keeps_the_rest()
    {
        var store = Host.Content!;
        var knife = store.LoadAsset<DataAsset>("ItemTypes/Knife");
        var gameState = store.LoadAsset<DataAsset>("GameState");
        var knifeItem = store.LoadTemplate("Items/Knife");
        var book = store.LoadTemplate("Items/Book");
        // A trailing newline changes the file but not its meaning, so what is dropped below
        // follows from the file change alone.
        File.AppendAllText(_content.PathOf("ItemTypes/Knife.asset.json"), "\n");

        Assert.Equal(["ItemTypes/Knife.asset.json"], store.DropChanged());
        Assert.NotSame(knife, store.LoadAsset<DataAsset>("ItemTypes/Knife"));
        Assert.NotSame(knifeItem, store.LoadTemplate("Items/Knife")); // its item type changed
        Assert.True(knifeItem.IsDestroyed);
        Assert.Same(book, store.LoadTemplate("Items/Book"));
        Assert.Same(gameState, store.LoadAsset<DataAsset>("GameState"));
        // The first call has already taken the change in, so a second one without a new edit finds
        // nothing.
        Assert.Empty(store.DropChanged());
    }

    [Fact]
    public void The_watcher_reports_a_burst_of_writes_once_after_the_folder_is_quiet()
    {
        using var watcher = new ContentWatcher(_content.Root);
        // Five writes in quick succession stand for an editor that saves a file in several steps.
        for (var i = 0; i < 5; i++) File.AppendAllText(_content.PathOf(Level0), " ");
        var deadline = Environment.TickCount64 + 10_000;
        var changes = 0;
        while (Environment.TickCount64 < deadline && changes == 0)
        {
            // The loop stops at the first report, so the count alone can't show a repeat. The
            // check after another quiet period does that.
            if (watcher.TakeSettledChange()) changes++;
            Thread.Sleep(20);
        }
        Assert.Equal(1, changes);
        Thread.Sleep(ContentWatcher.QuietMilliseconds + 100);
        Assert.False(watcher.TakeSettledChange());
    }

    /// <summary>
    /// Throws when no loaded scene has a handler, so check LevelRunning first unless a level is
    /// known to be in place.
    /// </summary>
    private SortItemsGameHandler Handler()
    {
        foreach (var scene in Host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<SortItemsGameHandler>() is { } handler) return handler;
        throw new InvalidOperationException("no level is running");
    }

    private bool LevelRunning() => SoakTests.LevelLoaded(Host);

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a change made by the
    /// final frame still counts.
    /// </summary>
    private bool PlayUntil(Func<bool> condition, float seconds)
    {
        for (var frame = 0; frame < seconds * 60f; frame++)
        {
            if (condition()) return true;
            _session.Frame(1f / 60f);
        }
        return condition();
    }

    public void Dispose()
    {
        // The session goes first because it runs on the content copy.
        _session.Dispose();
        _content.Dispose();
    }
}
