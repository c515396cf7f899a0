namespace Vantrel.Engine;

/// <summary>The audio device of a host; silent unless a window supplies a real device. (Placeholder.)</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly EngineHost _host;

    internal AudioSystem(EngineHost host) => _host = host;

    public void Dispose()
    {
    }
}
