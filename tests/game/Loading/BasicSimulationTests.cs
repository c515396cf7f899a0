/*
 * Checks that each simulation button runs its number of fixed physics steps at once, measured by
 * the speed a falling ball gains.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Game.Loading;

public class BasicSimulationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void Each_button_advances_the_physics_by_its_fixed_steps_and_leaves_the_automatic_simulation_on(int steps)
    {
        using var f = new HostFixture();
        var body = new SceneObject("ball").AddComponent<RigidBody>();
        // Damping would take away part of the speed and break the plain product of gravity and
        // time expected below.
        body.LinearDamping = 0f;
        body.SceneObject.AddComponent<SphereCollider>();
        var simulation = new SceneObject("simulation").AddComponent<BasicSimulation>();
        f.Step(); // the body joins the world

        var before = body.Velocity.Y;
        if (steps == 1) simulation.SimulatePhysics();
        else simulation.SimulatePhysics10Iterations();

        var fallen = before - body.Velocity.Y;
        // With a fixed step of 0.02 s, for example, ten steps would add 9.81 * 10 * 0.02 = 1.962.
        Assert.Equal(9.81f * steps * f.Host.Time.FixedDeltaTime, fallen, 3);
        Assert.True(f.Host.Physics.AutoSimulate);
    }
}
