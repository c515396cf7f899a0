/*
 * Loads a level again at awkward moments, during the countdown after a completion or while another
 * load runs, and checks that exactly the level asked for last remains. A headless autoplay session
 * with a fixed seed is stepped frame by frame through PlaySeconds and PlayUntil. Level scenes are
 * compared by instance, since a level loaded again has the same name as the one it replaces.
 */
using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>A level loaded again during the countdown to the next one (a restart, a reload from disk) stays loaded.</summary>
public sealed class LevelRestartTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly MemoryLogSink _log = new();
    private readonly GameSession _session;

    public LevelRestartTests()
    {
        GameContentTypes.RegisterAll();
        _session = GameSession.Start(AppOptions.Parse(["--headless", "--autoplay", "--seed", "1"]), ContentStore.FindDefaultRoot(),
            TextWriter.Null, TextWriter.Null);
        // Start reports a failed start through Failure, so without this check the tests would go
        // on with a game that isn't running.
        if (_session.Failure is not null) throw new InvalidOperationException("the game did not start: " + _session.Failure);
        _session.Host.Log.AddSink(_log);
    }

    private EngineHost Host => _session.Host;

    [Theory]
    [InlineData("restart")]
    [InlineData("reload")]
    public void A_completed_level_loaded_again_during_the_countdown_plays_again_from_its_start(string how)
    {
        if (how == "reload") _session.EnableReload(watch: false);
        Assert.True(PlayUntil(() => _session.Levels.CompletedLevels == 1, 120f), "level 0 was not completed");
        PlaySeconds(1f); // "Next level in 4…"
        // Kept so that its IsLoaded can tell when the old scene has gone; the name "Level0" would
        // fit both scenes.
        var completed = LevelScene();
        if (how == "restart") _session.Pause!.RestartLevel();
        else _session.Reloader!.Request();
        Assert.True(PlayUntil(() => !completed.IsLoaded && LevelRunning(), 10f), "the level was not loaded again");
        var again = LevelScene();
        Assert.Equal("Level0", again.Name);

        // One second of the countdown had passed before the reload, so a whole delay from here
        // outlasts what was left of it. Had it survived, the next level would have replaced this
        // one by now.
        PlaySeconds(GameInstaller.NextLevelDelaySeconds); // past the countdown that the load cancelled
        Assert.True(again.IsLoaded, "the level loaded again was replaced");
        Assert.Equal(0, LevelManager.CurrentLevel);
        // Still one: the reload neither resets the count nor counts as a completion.
        Assert.Equal(1, _session.Levels.CompletedLevels); // it plays from its start

        Assert.True(PlayUntil(() => _session.Levels.CompletedLevels == 2, 120f), "level 0 was not completed again");
        Assert.True(PlayUntil(() => !again.IsLoaded && LevelRunning(), GameInstaller.NextLevelDelaySeconds + 5f),
            "the next level did not follow");
        Assert.Equal("Level1", LevelScene().Name);
        Assert.Equal(1, LevelManager.CurrentLevel);
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0)] // in the frame the load started
    [InlineData(1)] // while the old scenes unload
    [InlineData(3)] // while the new ones load
    public void A_load_asked_for_while_one_runs_leaves_one_level_the_last_asked(int framesIntoTheLoad)
    {
        Assert.True(PlayUntil(LevelRunning, 10f), "level 0 did not start");
        LevelManager.LoadLevel(1);
        // Zero plays no frame at all, so the second load is asked for in the same frame as the
        // first.
        PlaySeconds(framesIntoTheLoad * Frame);
        // Guards the test's premise: once the first load has ended, the second is an ordinary load
        // and the case proves nothing.
        Assert.True(LevelManager.IsLoading(Host.Scenes), "the first load had already ended");
        LevelManager.LoadLevel(0);

        // Two scenes are expected, the level and "Shared". A third would be left over from the
        // load that was overtaken.
        Assert.True(PlayUntil(() => LevelRunning() && Host.Scenes.Count == 2, 10f), "the loads did not settle");
        // Gives a late effect of the first load a second in which to show itself.
        PlaySeconds(1f);
        Assert.Equal(["Level0", "Shared"], Host.Scenes.LoadedScenes.Select(s => s.Name).ToArray());
        Assert.Equal(0, LevelManager.CurrentLevel);
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A level scene can be present while a load is still going on, so both conditions are needed.
    /// </summary>
    private bool LevelRunning() => !LevelManager.IsLoading(Host.Scenes) && TryLevelScene() is not null;

    private Scene LevelScene() => TryLevelScene() ?? throw new InvalidOperationException("no level scene is loaded");

    private Scene? TryLevelScene()
    {
        foreach (var scene in Host.Scenes.LoadedScenes)
            if (scene.BuildIndex >= LevelManager.FirstLevelSceneIndex) return scene;
        return null;
    }

    private void PlaySeconds(float seconds)
    {
        // Rounds because the division can fall just under a whole number, and a plain cast would
        // then drop a frame: 3 * Frame has to give 3 frames.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) _session.Frame(Frame);
    }

    /// <summary>Plays frames until the condition holds, at most the given seconds of game time.</summary>
    private bool PlayUntil(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            if (condition()) return true;
            _session.Frame(Frame);
        }
        return condition();
    }

    public void Dispose() => _session.Dispose();
}
