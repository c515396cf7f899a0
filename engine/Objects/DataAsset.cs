namespace Vantrel.Engine;

/// <summary>A data asset loaded from a content file; one shared instance per path.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Content path the asset was loaded from, or empty for assets made in code.</summary>
    public string Path { get; internal set; } = "";
}
