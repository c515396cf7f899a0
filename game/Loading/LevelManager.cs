using System.Collections;
using Core;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>The current level and loading a level by number (level N is at build index N + 2).</summary>
public static class LevelManager
{
    public const int LevelCount = 2;
    public const int SharedSceneIndex = 1;
    public const int FirstLevelSceneIndex = 2;

    /// <summary>The scene that is the active one while a level load unloads the old scenes and loads the new.</summary>
    public const string LoaderSceneName = "Loader";

    // Per thread, so that hosts on different test threads each keep their own level.
    [ThreadStatic] private static int _currentLevel;

    // The level load asked for last; a next-level call scheduled before it is stale. Per thread, as the level is.
    [ThreadStatic] private static LoadTicket? _currentLoad;

    // True while the loading routine runs; two at once would each load a level.
    [ThreadStatic] private static bool _loadRunning;

    public static int CurrentLevel => _currentLevel;

    /// <summary>
    /// Loads the level; any next-level call still waiting (<see cref="LoadNextLevelAfter"/>) is cancelled. Asked
    /// for while a load runs, it starts no second one: the running load goes on to the level asked for last.
    /// </summary>
    public static void LoadLevel(int levelNumber)
    {
        if (levelNumber < 0)
            throw new ArgumentOutOfRangeException(nameof(levelNumber),
                string.Format("Level number can't be lower then zero. Value: {0}", levelNumber));
        _currentLevel = levelNumber;
        _currentLoad = new LoadTicket();
        if (_loadRunning) return;
        // The runner's scenes are the ones that load: the routine outlives the scene that asked.
        var runner = CoroutineRunner.Instance;
        CoroutineRunner.RunCoroutine(LoadRoutine(runner.Scenes, runner.Log));
    }

    public static void LoadNextLevel()
    {
        var next = unchecked(_currentLevel + 1);
        LoadLevel(next >= LevelCount ? 0 : next);
    }

    /// <summary>
    /// Loads the next level after <paramref name="seconds"/> of scaled game time, on the persistent routine runner,
    /// unless a level load is asked for meanwhile (a restart, a reload from disk): that load cancels the call, so the
    /// level it loads is not replaced. Scheduling it allocates nothing.
    /// </summary>
    public static void LoadNextLevelAfter(float seconds) =>
        CoroutineRunner.CallWithDelay(seconds, LoadNextIfCurrent, _currentLoad ??= new LoadTicket());

    // Made with the class rather than at the first completed level.
    private static readonly Action<LoadTicket> LoadNextIfCurrent = static ticket =>
    {
        if (ReferenceEquals(ticket, _currentLoad)) LoadNextLevel();
    };

    /// <summary>True while a level load is under way: its <see cref="LoaderSceneName"/> scene is loaded.</summary>
    public static bool IsLoading(SceneRegistry scenes)
    {
        for (var i = 0; i < scenes.Count; i++)
            if (scenes.GetSceneAt(i).Name == LoaderSceneName) return true;
        return false;
    }

    /// <summary>Puts the level number back to its start value, for a fresh run in the same process.</summary>
    internal static void ResetForNewRun()
    {
        _currentLevel = 0;
        _currentLoad = null;
        _loadRunning = false;
    }

    /// <summary>Identifies one level load: a next-level call carries the one it was scheduled under.</summary>
    private sealed class LoadTicket;

    /// <summary>
    /// Loads the level asked for last. A load asked for while the new scenes load is taken up once they are in: they
    /// are unloaded again and that level is loaded, so exactly one level and the shared scene are left.
    /// </summary>
    private static IEnumerator LoadRoutine(SceneRegistry scenes, EngineLog log)
    {
        _loadRunning = true;
        try
        {
            var loader = scenes.CreateScene(LoaderSceneName);
            scenes.SetActiveScene(loader);
            var unloads = new List<SceneOperation>();
            while (true)
            {
                UnloadAllBut(scenes, log, loader, unloads);
                while (AnyPending(unloads))
                {
                    log.Info(string.Format("Unloading {0} scenes...", unloads.Count));
                    yield return null;
                }

                var load = _currentLoad;
                yield return scenes.LoadAdditiveAsync(_currentLevel + FirstLevelSceneIndex);
                yield return scenes.LoadAdditiveAsync(SharedSceneIndex);
                if (ReferenceEquals(load, _currentLoad)) break;
            }
            scenes.SetActiveScene(scenes.GetSceneAt(scenes.Count - 1));
            scenes.UnloadAsync(loader);
        }
        finally
        {
            _loadRunning = false;
        }
    }

    /// <summary>Requests the unload of every loaded scene but the loader, in list order.</summary>
    private static void UnloadAllBut(SceneRegistry scenes, EngineLog log, Scene loader, List<SceneOperation> unloads)
    {
        unloads.Clear();
        for (var index = 0; index < scenes.Count; index++)
        {
            var scene = scenes.GetSceneAt(index);
            if (scene == loader) continue;
            var operation = scenes.UnloadAsync(scene);
            if (operation is not null) unloads.Add(operation);
            else log.Info("Can't unload scene '" + scene.Name + "'");
        }
    }

    private static bool AnyPending(List<SceneOperation> operations)
    {
        foreach (var operation in operations)
            if (!operation.IsDone) return true;
        return false;
    }
}
