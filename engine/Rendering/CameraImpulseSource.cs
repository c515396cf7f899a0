namespace Vantrel.Engine;

/// <summary>Starts camera shakes: each <see cref="GenerateImpulse()"/> adds one to its host's cameras with a listener.</summary>
[ContentType]
public sealed class CameraImpulseSource : Component
{
    /// <summary>Peak offset of the view in world units.</summary>
    [Designer, Range(0, 100)] public float Strength = 0.25f;

    [Designer, Range(0, 60)] public float Duration = 0.6f;

    public void GenerateImpulse() => GenerateImpulse(Strength);

    public void GenerateImpulse(float strength)
    {
        var world = RenderWorld.For(Host);
        var now = Host.Time.Time;
        world.PruneImpulses(now);
        world.AddImpulse(new CameraImpulse(Transform.Position, strength, now, Duration));
    }
}
