using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// What the game needs of its build. The first scene is where it starts; when that scene boots the game (it holds
/// a <see cref="MainGameLoader"/>), the build list must also hold the shared scene at 1 (loaded with every level,
/// with the main camera) and each level N at N + 2 with its inspection flow. A build whose first scene does not
/// boot the game (a demo scene) plays that scene alone. One instance serves one content store.
/// </summary>
public sealed class GameBuildRules : IBuildRules
{
    private bool _boots;

    public void CheckBuildList(IReadOnlyList<string> scenePaths, Action<string> report)
    {
        if (scenePaths.Count == 0) report("the build list names no scene: the first one listed is where the game starts");
    }

    public void CheckScene(SceneCheck check)
    {
        var index = check.BuildIndex;
        if (index == 0)
        {
            var loaders = check.FindAll<MainGameLoader>();
            _boots = loaders.Count > 0;
            var needed = LevelManager.FirstLevelSceneIndex + LevelManager.LevelCount;
            if (_boots && check.BuildList.Count < needed)
                check.Report(loaders[0], "", $"the boot scene loads the shared scene and {LevelManager.LevelCount} levels: the game needs " +
                                             $"{needed} scenes in the build list, which names {check.BuildList.Count}");
            return;
        }
        if (!_boots) return;
        if (index == LevelManager.SharedSceneIndex && !check.FindAll<Camera>().Exists(c => c.SceneObject.Tag == SceneObject.MainCameraTag))
            check.Report((SceneObject?)null, "objects",
                $"the shared scene (build index {index}) has no camera tagged \"{SceneObject.MainCameraTag}\": the levels would show nothing and no item could be picked up");
        else if (index >= LevelManager.FirstLevelSceneIndex && index < LevelManager.FirstLevelSceneIndex + LevelManager.LevelCount &&
                 check.FindAll<SortItemsGameHandler>().Count == 0)
            check.Report((SceneObject?)null, "objects",
                $"level {index - LevelManager.FirstLevelSceneIndex} (build index {index}) has no SortItemsGameHandler: it would never start or end");
    }
}
