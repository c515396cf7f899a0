namespace Vantrel.Engine;

/// <summary>The canvases of a host: pointer events and layout. (Placeholder.)</summary>
public sealed class UiSystem
{
    private readonly EngineHost _host;

    internal UiSystem(EngineHost host) => _host = host;

    internal void ProcessPointers()
    {
    }

    internal void Layout()
    {
    }
}
