using Vantrel.Engine;

/// <summary>A developer aid that steps the physics of an open scene by hand.</summary>
[ContentType]
public sealed class BasicSimulation : Component
{
    [Inject] private PhysicsWorld _physics = null!;
    [Inject] private GameTime _time = null!;

    public void SimulatePhysics() => Simulate(1);

    public void SimulatePhysics10Iterations() => Simulate(10);

    private void Simulate(int steps)
    {
        _physics.AutoSimulate = false;
        try
        {
            for (var i = 0; i < steps; i++) _physics.Step(_time.FixedDeltaTime);
        }
        finally
        {
            _physics.AutoSimulate = true;
        }
    }
}
