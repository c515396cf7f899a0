namespace Vantrel.Engine;

/// <summary>The rigid-body world of a host. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly EngineHost _host;

    internal PhysicsWorld(EngineHost host) => _host = host;

    /// <summary>Advances the world by one step and reports triggers and contacts.</summary>
    public void Step(float deltaTime)
    {
    }

    public void Dispose()
    {
    }
}
