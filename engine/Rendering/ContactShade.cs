using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A soft darkening where its object touches what it stands on: an ellipse on the object's own axes around a point of
/// contact (its foot, its bottom), darkest at the middle, on every surface from that point down to its reach below (and
/// a third of the reach up the object's own foot). It fades as the object lifts away, because what lies below is then
/// out of reach.
/// </summary>
[ContentType]
public sealed class ContactShade : Component
{
    /// <summary>The point of contact in the object's local space.</summary>
    [Designer, Range(-100, 100)] public Vector3 Offset;

    /// <summary>Half the ellipse's extent along the object's right, in metres.</summary>
    [Designer, Range(0.001, 10)] public float HalfWidth = 0.1f;

    /// <summary>Half the ellipse's extent along the object's forward, in metres.</summary>
    [Designer, Range(0.001, 10)] public float HalfDepth = 0.1f;

    /// <summary>How far below the point of contact it darkens, in metres; a third of it above, so keep that under the height of what lies on the object.</summary>
    [Designer, Range(0.001, 10)] public float Reach = 0.03f;

    /// <summary>How much of the light it takes at its middle.</summary>
    [Designer, Range(0, 1)] public float Strength = 0.4f;

    /// <summary>The point of contact in world space.</summary>
    public Vector3 Point => Transform.TransformPoint(Offset);

    /// <summary>The object's forward in the ground plane, as a unit vector (x, z); its right follows.</summary>
    public Vector2 Heading
    {
        get
        {
            var f = Transform.Forward;
            var flat = new Vector2(f.X, f.Z);
            var length = flat.Length();
            return length > 1e-4f ? flat / length : Vector2.UnitY;
        }
    }

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);
}
