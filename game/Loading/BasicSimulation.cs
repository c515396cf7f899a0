using Vantrel.Engine;

/// <summary>A developer aid that steps the physics of an open scene by hand.</summary>
[ContentType]
public sealed class BasicSimulation : Component
{
    public void SimulatePhysics() => Simulate(1);

    public void SimulatePhysics10Iterations() => Simulate(10);

    private void Simulate(int steps)
    {
        var host = Host;
        host.AutoSimulatePhysics = false;
        try
        {
            for (var i = 0; i < steps; i++) host.Physics.Step(host.Time.FixedDeltaTime);
        }
        finally
        {
            host.AutoSimulatePhysics = true;
        }
    }
}
