namespace Vantrel.Engine;

/// <summary>
/// What a game needs of its build as a whole, which no single file can say: how many scenes the build list
/// holds and what the scene at each build index must contain. The app hands its rules to the content store.
/// </summary>
public interface IBuildRules
{
    /// <param name="report">Takes the problem; it is reported against the build list's "scenes" field.</param>
    void CheckBuildList(IReadOnlyList<string> scenePaths, Action<string> report);

    /// <summary>Checks the scene at its build index, like <see cref="ISceneChecked"/>.</summary>
    void CheckScene(SceneCheck check);
}
