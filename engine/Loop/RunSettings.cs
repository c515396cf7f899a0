namespace Vantrel.Engine;

/// <summary>How the host runs: inside an editing build or not (the app never is), and the frame rate a window honours.</summary>
public sealed class RunSettings
{
    public bool IsEditingBuild { get; set; }

    /// <summary>Frame-rate target that a window honours; 0 means none.</summary>
    public int TargetFrameRate { get; set; }
}
