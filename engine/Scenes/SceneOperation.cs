namespace Vantrel.Engine;

/// <summary>An additive load or an unload of a scene, done at the end of a later frame.</summary>
public sealed class SceneOperation : PendingOperation
{
    internal SceneOperation(bool isLoad, int buildIndex, Scene? scene, int requestFrame)
    {
        IsLoad = isLoad;
        BuildIndex = buildIndex;
        Scene = scene;
        RequestFrame = requestFrame;
    }

    public bool IsLoad { get; }
    public int BuildIndex { get; }

    /// <summary>The scene unloaded, or the scene loaded once done.</summary>
    public Scene? Scene { get; internal set; }

    internal int RequestFrame { get; }
}
