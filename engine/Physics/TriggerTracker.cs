using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Vantrel.Engine;

/// <summary>
/// Finds, after each step, the enabled colliders that overlap each trigger (exact shape tests, bodies awake or
/// asleep) and reports enter, stay and exit to the trigger listeners, each call guarded. A trigger keeps the
/// overlaps it last found while nothing placed a shape by hand (<see cref="PhysicsWorld.PlacementVersion"/>) and no
/// awake body is near it: only awake bodies move within a step.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    private readonly EngineHost _host;
    private List<Pair> _currentList = new(256);
    private List<Pair> _previousList = new(256);
    // With a comparer of their own: the runtime's default one for a struct is made on its first compare, in play.
    private HashSet<Pair> _current = new(256, Pair.Comparer);
    private HashSet<Pair> _previous = new(256, Pair.Comparer);
    private readonly Action<Component> _enter;
    private readonly Action<Component> _stay;
    private readonly Action<Component> _exit;
    private Collider? _other;
    private readonly List<JBoundingBox> _awakeBounds = new(128);

    public TriggerTracker(PhysicsWorld physics, EngineHost host)
    {
        _physics = physics;
        _host = host;
        _enter = c => ((ITriggerListener)c).OnTriggerEntered(_other!);
        _stay = c => ((ITriggerListener)c).OnTriggerStayed(_other!);
        _exit = c => ((ITriggerListener)c).OnTriggerExited(_other!);
    }

    public void Update()
    {
        Collect();
        for (var i = 0; i < _previousList.Count; i++)
        {
            var pair = _previousList[i];
            if (!_current.Contains(pair)) Deliver(pair, _exit);
        }
        var kept = 0;
        for (var i = 0; i < _currentList.Count; i++)
        {
            var pair = _currentList[i];
            var live = pair.Trigger.IsLive && pair.Other.IsLive; // an earlier callback may have switched one off
            if (_previous.Contains(pair))
            {
                if (live) Deliver(pair, _stay); // a pair switched off keeps its place and exits on the next step
            }
            else if (live) Deliver(pair, _enter);
            else
            {
                _current.Remove(pair); // never entered: no exit either
                continue;
            }
            _currentList[kept++] = pair;
        }
        _currentList.RemoveRange(kept, _currentList.Count - kept);
        (_previousList, _currentList) = (_currentList, _previousList);
        (_previous, _current) = (_current, _previous);
        _currentList.Clear();
        _current.Clear();
        _other = null;
    }

    public void Clear()
    {
        _currentList.Clear();
        _previousList.Clear();
        _current.Clear();
        _previous.Clear();
    }

    private void Collect()
    {
        FindAwakeBodies();
        var version = _physics.PlacementVersion;
        var colliders = _physics.ColliderList;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.AppliedTrigger || trigger.Shape is not { } shape) continue;
            var first = _currentList.Count;
            var box = shape.WorldBoundingBox;
            if (trigger.TriggerOverlapsVersion == version && !AwakeBodyNear(trigger, box))
            {
                var kept = trigger.TriggerOverlaps;
                for (var j = 0; j < kept.Count; j++) Add(new Pair(trigger, kept[j]));
                continue;
            }
            var body = trigger.Body!;
            var candidates = _physics.QueryBox(box);
            for (var j = 0; j < candidates.Count; j++)
            {
                var other = _physics.ColliderOf(candidates[j]);
                if (other?.Shape is not { } otherShape || ReferenceEquals(other, trigger)) continue;
                if (ReferenceEquals(other.SceneObject, trigger.SceneObject) || ReferenceEquals(other.Body, body)) continue;
                var otherBody = other.Body!;
                var orientationA = body.Orientation;
                var orientationB = otherBody.Orientation;
                var positionA = body.Position;
                var positionB = otherBody.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, orientationA, orientationB, positionA, positionB)) continue;
                Add(new Pair(trigger, other));
            }
            candidates.Clear();
            SortBySequence(_currentList, first);
            var found = trigger.TriggerOverlaps;
            found.Clear();
            for (var j = first; j < _currentList.Count; j++) found.Add(_currentList[j].Other);
            trigger.TriggerOverlapsVersion = version;
        }
        _awakeBounds.Clear();
    }

    private void Add(Pair pair)
    {
        if (_current.Add(pair)) _currentList.Add(pair);
    }

    /// <summary>The bounds of the bodies awake after the step (Jitter keeps them first in its body set).</summary>
    private void FindAwakeBodies()
    {
        var awake = _physics.World.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            var shapes = awake[i].Shapes;
            if (shapes.Count == 0) continue;
            var bounds = shapes[0].WorldBoundingBox;
            for (var s = 1; s < shapes.Count; s++)
            {
                var b = shapes[s].WorldBoundingBox;
                bounds = new JBoundingBox(JVector.Min(bounds.Min, b.Min), JVector.Max(bounds.Max, b.Max));
            }
            _awakeBounds.Add(bounds);
        }
    }

    /// <summary>
    /// Whether a body that may have moved in this step could change the trigger's overlaps: the trigger's own body,
    /// one whose bounds meet the trigger's, or one it overlapped.
    /// </summary>
    private bool AwakeBodyNear(Collider trigger, in JBoundingBox box)
    {
        if (_awakeBounds.Count == 0) return false;
        if (trigger.Owner is { Body.IsActive: true }) return true;
        for (var i = 0; i < _awakeBounds.Count; i++)
            if (!JBoundingBox.Disjoint(_awakeBounds[i], box)) return true;
        var kept = trigger.TriggerOverlaps;
        for (var i = 0; i < kept.Count; i++)
            if (kept[i].Owner is { Body.IsActive: true }) return true;
        return false;
    }

    /// <summary>
    /// Orders one trigger's overlaps by when their colliders joined the world: the tree query's order follows
    /// the tree's shape, which is not the same in every process, and reports must come in the same order.
    /// </summary>
    private static void SortBySequence(List<Pair> pairs, int first)
    {
        for (var i = first + 1; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var j = i - 1;
            for (; j >= first && pairs[j].Other.Sequence > pair.Other.Sequence; j--) pairs[j + 1] = pairs[j];
            pairs[j + 1] = pair;
        }
    }

    private void Deliver(Pair pair, Action<Component> call)
    {
        _other = pair.Other;
        DeliverTo(pair.Trigger.SceneObject, call);
        if (pair.Other.AppliedTrigger) return; // a trigger reports on its own
        _other = pair.Trigger;
        DeliverTo(pair.Other.SceneObject, call);
    }

    private void DeliverTo(SceneObject obj, Action<Component> call)
    {
        var components = obj.Components;
        var other = _other;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerListener || !c.IsLive) continue;
            _other = other;
            _host.Guard(c, call);
        }
    }

    private readonly struct Pair(Collider trigger, Collider other) : IEquatable<Pair>
    {
        public static readonly IEqualityComparer<Pair> Comparer = new ByReference();

        public Collider Trigger { get; } = trigger;
        public Collider Other { get; } = other;

        public bool Equals(Pair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
        public override bool Equals(object? obj) => obj is Pair o && Equals(o);

        public override int GetHashCode() =>
            RuntimeHelpers.GetHashCode(Trigger) * 397 ^ RuntimeHelpers.GetHashCode(Other);

        private sealed class ByReference : IEqualityComparer<Pair>
        {
            public bool Equals(Pair a, Pair b) => a.Equals(b);
            public int GetHashCode(Pair pair) => pair.GetHashCode();
        }
    }
}
