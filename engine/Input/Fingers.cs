namespace Vantrel.Engine;

/// <summary>Touch input: the active fingers and their down/up notifications. (Placeholder.)</summary>
public sealed class Fingers
{
    private readonly EngineHost _host;

    internal Fingers(EngineHost host) => _host = host;

    internal void ProcessFrame()
    {
    }
}
