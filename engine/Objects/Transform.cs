using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// Axes: +X right, +Y up, forward is -Z (right-handed, as the renderer).
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _version;

    /// <summary>What the next canvas layout pass has to redo here and beneath (<see cref="UiSystem"/>).</summary>
    internal LayoutWork LayoutWork;

    public static readonly Vector3 ForwardAxis = -Vector3.UnitZ;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!SameBits(value, _localPosition))
            {
                _localPosition = value;
                MarkDirty();
            }
            OnLocalPositionChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation)) return;
            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Changes whenever the world pose or scale may have changed (this transform's or a parent's). Reading it brings
    /// the world pose up to date, so that a value read once tells of every later change.
    /// </summary>
    internal int PoseVersion
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _version;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(ForwardAxis, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform about its own axis (degrees), like a local rotation applied last.</summary>
    public void RotateLocal(Vector3 axis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.DegToRad * degrees);

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent._children.IndexOf(this);
            return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.RemoveReference(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents this transform; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' to its own descendant.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is not null) _parent._children.RemoveReference(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
        if (LayoutWork != LayoutWork.None) MarkLayout(LayoutWork.None); // the new ancestors lead the pass here
        OnParentChanged();
        SceneObject.MarkPutAway(parent?.SceneObject.IsPutAway ?? false);
        SceneObject.RefreshActiveState(wasActive);
    }

    /// <summary>Links a child under construction without any pose or lifecycle work.</summary>
    internal void SetParentWhileBuilding(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        SceneObject.MoveToScene(parent.SceneObject.Scene);
        SceneObject.MarkPutAway(parent.SceneObject.IsPutAway);
        MarkDirty();
        MarkLayout(this is RectTransform ? LayoutWork.Self : LayoutWork.None);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Finds a direct child by name; destroyed and put-away children count as absent.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.Name == childName && child.Exists()) return child;
        return null;
    }

    /// <summary>Finds a descendant by a path of child names such as "Model/Body"; "" is this transform itself.</summary>
    public Transform? FindPath(string path)
    {
        if (path.Length == 0) return this;
        var current = this;
        foreach (var name in path.Split('/'))
        {
            current = current.Find(name);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies beneath it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Hierarchy path such as "Root/Child/Leaf", for messages.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    protected virtual void OnLocalPositionChanged()
    {
    }

    protected virtual void OnParentChanged()
    {
    }

    internal void DetachChildForDestroy(Transform child) => _children.RemoveReference(child);

    /// <summary>
    /// Records layout work here and marks every ancestor up to one already marked, so that the layout pass finds
    /// it by walking down marked transforms only.
    /// </summary>
    internal void MarkLayout(LayoutWork work)
    {
        LayoutWork |= work;
        for (var p = _parent; p is not null && (p.LayoutWork & LayoutWork.Below) == 0; p = p._parent) p.LayoutWork |= LayoutWork.Below;
    }

    // A value set again bit for bit changes nothing: the world pose stays valid and the pose version stays, so that
    // what follows the transform (bodies, static colliders, children) has nothing to redo.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private void MarkDirty()
    {
        // A clean transform has clean parents, so every change of a parent reaches here while this one is clean.
        if (_worldDirty) return;
        _worldDirty = true;
        _version++;
        foreach (var child in _children) child.MarkDirty();
    }

    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
        _worldDirty = false;
    }
}
