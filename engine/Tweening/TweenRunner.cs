namespace Vantrel.Engine;

/// <summary>Advances the running tweens once per frame. (Placeholder.)</summary>
public sealed class TweenRunner
{
    private readonly EngineHost _host;

    internal TweenRunner(EngineHost host) => _host = host;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
