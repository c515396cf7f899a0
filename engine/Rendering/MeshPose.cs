using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A scale and a tilt of how an object's meshes are drawn, about the object's origin, in world axes: the meshes on
/// the object and beneath it (those there when it is added, active or not) are drawn posed, while the transform, the rigid body
/// and the colliders never see it. A posed object can also stay drawn for a moment after it leaves the world
/// (<see cref="Lingering"/>), so that an effect on an object the game has just put away is still seen to its end.
/// </summary>
public sealed class MeshPose : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private Vector3 _scale = Vector3.One;
    private Quaternion _tilt = Quaternion.Identity;
    private bool _lingering;

    /// <summary>Scale along the world axes, about the object's origin; one draws the meshes as they are.</summary>
    public Vector3 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    /// <summary>A turn in world space about the object's origin, after the scale.</summary>
    public Quaternion Tilt
    {
        get => _tilt;
        set => _tilt = value;
    }

    /// <summary>True when the pose draws the meshes as they are.</summary>
    public bool IsIdentity => _scale == Vector3.One && _tilt.IsIdentity;

    /// <summary>The meshes drawn posed.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>
    /// While true, the renderer also draws those of the meshes that have left the world (their object deactivated),
    /// where they were and as posed. Set it back when the effect ends.
    /// </summary>
    public bool Lingering
    {
        get => _lingering;
        set
        {
            if (_lingering == value) return;
            _lingering = value;
            if (value) RenderWorld.For(Host).AddLingering(this);
            else RenderWorld.For(Host).RemoveLingering(this);
        }
    }

    /// <summary>Draws the meshes as they are again and stops lingering.</summary>
    public void Reset()
    {
        _scale = Vector3.One;
        _tilt = Quaternion.Identity;
        Lingering = false;
    }

    /// <summary>What the pose adds after a mesh's world matrix (row vectors: applied after it).</summary>
    internal Matrix4x4 WorldCorrection()
    {
        var origin = Transform.Position;
        return Matrix4x4.CreateTranslation(-origin) * Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_tilt)
               * Matrix4x4.CreateTranslation(origin);
    }

    /// <summary>Adds a pose to the object, taking its meshes at once, even on an inactive object.</summary>
    public static MeshPose AddTo(SceneObject obj)
    {
        var pose = obj.AddComponent<MeshPose>();
        obj.GetComponentsInChildren(pose._renderers, includeInactive: true);
        for (var i = 0; i < pose._renderers.Count; i++) pose._renderers[i].Pose = pose;
        return pose;
    }

    protected override void OnDestroyed()
    {
        Lingering = false;
        for (var i = 0; i < _renderers.Count; i++)
            if (ReferenceEquals(_renderers[i].Pose, this)) _renderers[i].Pose = null;
        _renderers.Clear();
    }
}
