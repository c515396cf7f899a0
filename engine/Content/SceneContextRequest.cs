namespace Vantrel.Engine;

/// <summary>What a scene file asks of its container: whether it has a context, and its installers in order.</summary>
internal sealed class SceneContextRequest(FileScope file)
{
    public FileScope File { get; } = file;
    public bool HasContext { get; set; }

    /// <summary>Installer types (plain installers) and installer components, in the file's order.</summary>
    public List<object> Installers { get; } = new();
}
