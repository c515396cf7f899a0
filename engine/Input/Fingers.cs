namespace Vantrel.Engine;

/// <summary>Touch input: the active fingers and their down/up notifications. (Placeholder.)</summary>
public sealed class Fingers
{
    private readonly EngineHost _host;

    internal Fingers(EngineHost host) => _host = host;

    /// <summary>True during the frame in which the back key (Escape) went down.</summary>
    public bool BackKeyDown { get; private set; }

    internal void ProcessFrame()
    {
    }
}
