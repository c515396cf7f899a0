using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The burnt spot a blast leaves: once <see cref="Burn"/> is called, every lit surface within <see cref="Radius"/> of its
/// centre (a point of its object, where the blast's mark belongs) is drawn darkened, with a ragged edge, so that it lies
/// on whatever is there (a lining, a rim, the table) until <see cref="Clear"/>. The renderer uses the first live one; it
/// goes when its object does.
/// </summary>
[ContentType]
public sealed class Scorch : Component
{
    /// <summary>The spot's centre in the object's local space.</summary>
    [Designer, Range(-1000, 1000)] public Vector3 Offset;

    [Designer, Range(0.01, 10)] public float Radius = 0.4f;

    /// <summary>How dark its middle is: 1 is black.</summary>
    [Designer, Range(0, 1)] public float Strength = 0.8f;

    public bool IsBurnt { get; private set; }

    /// <summary>The middle of the spot in world space.</summary>
    public Vector3 Centre => Transform.TransformPoint(Offset);

    /// <summary>Shapes the ragged edge (0 to 1), taken from where the blast was so that it draws on no random numbers.</summary>
    public float EdgeSeed { get; private set; }

    /// <summary>Burns the spot for a blast at <paramref name="blast"/> (which shapes its edge).</summary>
    public void Burn(Vector3 blast)
    {
        var hash = MathF.Sin(blast.X * 12.9898f + blast.Y * 39.346f + blast.Z * 78.233f) * 43758.547f;
        EdgeSeed = hash - MathF.Floor(hash);
        IsBurnt = true;
    }

    public void Clear() => IsBurnt = false;

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);
}
