using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A clip resolved against an animator's hierarchy: its curves grouped by target transform.</summary>
internal sealed class BoundClip
{
    public readonly float Length;
    public readonly bool Loop;
    public readonly Target[] Targets;
    public readonly AnimationClipEvent[] Events;

    /// <summary>The target of the root's curves (path ""), if any.</summary>
    public readonly Target? Root;

    private const int MaxRootWraps = 4;

    public BoundClip(AnimationClip clip, Transform root, EngineLog log, Animator context)
    {
        Length = clip.GetLength();
        Loop = clip.Loop;
        var targets = new List<Target>();
        foreach (var curve in clip.Curves)
        {
            var transform = root.FindPath(curve.Path);
            if (transform is null)
            {
                log.Warning($"Animator '{root.Path}': clip '{clip.Name}' animates missing object '{curve.Path}'.", context);
                continue;
            }
            var target = targets.Find(t => ReferenceEquals(t.Transform, transform));
            if (target is null)
            {
                target = new Target(transform, curve.Path.Length == 0);
                targets.Add(target);
            }
            target.Curves[(int)curve.Property] = curve.Curve;
        }
        Targets = targets.ToArray();
        Root = targets.Find(t => t.IsRoot);
        Events = clip.Events.OrderBy(e => e.Time).ToArray();
    }

    /// <summary>Clip time (seconds) of a state that has played <paramref name="stateTime"/> seconds.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return MathF.Min(stateTime, Length);
        var t = stateTime % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Poses the child targets at the state time; the root's curves are left to <see cref="MoveRoot"/>.</summary>
    public void Apply(float stateTime)
    {
        var time = ClipTime(stateTime);
        foreach (var target in Targets)
        {
            if (target.IsRoot || target.Transform.IsDestroyed) continue;
            target.Apply(time);
        }
    }

    /// <summary>
    /// Root motion: moves and turns the animator's own object by what its curves change between two state times,
    /// relative to its current pose (a loop's wrap adds the whole cycle's change).
    /// </summary>
    public void MoveRoot(float fromStateTime, float toStateTime)
    {
        if (Root is null || Root.Transform.IsDestroyed || toStateTime <= fromStateTime || Length <= 0f) return;
        if (!Loop)
        {
            Root.Move(MathF.Min(fromStateTime, Length), MathF.Min(toStateTime, Length));
            return;
        }
        var from = ClipTime(fromStateTime);
        var wraps = (int)MathF.Min(MathF.Floor(toStateTime / Length) - MathF.Floor(fromStateTime / Length), MaxRootWraps);
        for (var i = 0; i < wraps; i++)
        {
            Root.Move(from, Length);
            from = 0f;
        }
        Root.Move(from, ClipTime(toStateTime));
    }

    internal sealed class Target(Transform transform, bool isRoot)
    {
        public readonly Transform Transform = transform;
        public readonly bool IsRoot = isRoot;
        public readonly AnimationCurve?[] Curves = new AnimationCurve?[9];

        /// <summary>Euler angles at binding, for the axes a clip leaves alone.</summary>
        private readonly Vector3 _restEuler = transform.LocalEulerAngles;

        public void Apply(float time)
        {
            var c = Curves;
            if (c[0] is not null || c[1] is not null || c[2] is not null)
                Transform.LocalPosition = Evaluate(Transform.LocalPosition, c[0], c[1], c[2], time);
            if (c[3] is not null || c[4] is not null || c[5] is not null)
                Transform.LocalEulerAngles = Evaluate(_restEuler, c[3], c[4], c[5], time);
            if (c[6] is not null || c[7] is not null || c[8] is not null)
                Transform.LocalScale = Evaluate(Transform.LocalScale, c[6], c[7], c[8], time);
        }

        /// <summary>
        /// Moves by the curves' change from clip time <paramref name="a"/> to <paramref name="b"/>, expressed in the
        /// frame the clip started in: the current rotation with the clip's own turn so far taken out. Scale is set.
        /// </summary>
        public void Move(float a, float b)
        {
            var c = Curves;
            var turnedSoFar = Quaternion.Identity;
            var hasRotation = c[3] is not null || c[4] is not null || c[5] is not null;
            if (hasRotation) turnedSoFar = MathUtil.FromEulerDegrees(Evaluate(Vector3.Zero, c[3], c[4], c[5], a));
            var frame = Transform.LocalRotation * Quaternion.Inverse(turnedSoFar);
            if (c[0] is not null || c[1] is not null || c[2] is not null)
            {
                var delta = Evaluate(Vector3.Zero, c[0], c[1], c[2], b) - Evaluate(Vector3.Zero, c[0], c[1], c[2], a);
                Transform.LocalPosition += Vector3.Transform(delta, frame);
            }
            if (hasRotation)
                Transform.LocalRotation = frame * MathUtil.FromEulerDegrees(Evaluate(Vector3.Zero, c[3], c[4], c[5], b));
            if (c[6] is not null || c[7] is not null || c[8] is not null)
                Transform.LocalScale = Evaluate(Transform.LocalScale, c[6], c[7], c[8], b);
        }

        private static Vector3 Evaluate(Vector3 v, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, float time) =>
            new(x?.Evaluate(time) ?? v.X, y?.Evaluate(time) ?? v.Y, z?.Evaluate(time) ?? v.Z);
    }
}
