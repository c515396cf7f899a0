/*
 * Colliders join the simulation in two stages: entering the world lists and queues them, and
 * ResolvePending, run before a step or a ray query, attaches their shapes to a body on the same
 * object or to a static body of their own. Detach undoes an attachment and is also the first half
 * of every move between bodies. WorldIndex is an object's position in its list, negative while it
 * is outside, so joining or leaving twice does nothing.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>The world's bodies and colliders: joining, leaving, and colliders waiting to join their bodies.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody body)
    {
        if (body.WorldIndex >= 0) return;
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
        using (CountJitterAllocation()) body.Create(_bodyPool.Take(World), _host.Time.FixedDeltaTime);
        // Colliders already on the object (static until now) move onto the body.
        var components = body.SceneObject.Components;
        // These keep their static shapes until ResolvePending, which detaches them and then finds
        // this body.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { WorldIndex: >= 0 } c) MarkPending(c);
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.WorldIndex < 0) return;
        // Shapes come off while the body still has its Jitter body, because Detach needs it to
        // remove them; only then is that body released and parked.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ReferenceEquals(c.Owner, body)) continue;
            Detach(c);
            MarkPending(c); // still enabled: becomes static
        }
        RemoveAt(_bodies, body.WorldIndex, _setBodyIndex);
        body.WorldIndex = -1;
        using (CountJitterAllocation())
            if (body.Release() is { IsValid: true } released) _bodyPool.Park(World, released);
    }

    internal void AddCollider(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        // Counts up from 1 and, unlike WorldIndex, does not change when another collider leaves.
        c.Sequence = ++_colliderSequence;
        _colliders.Add(c);
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.WorldIndex < 0) return;
        Detach(c);
        if (c.IsPending)
        {
            // A stale entry would be queued a second time if the collider rejoined before the next
            // resolve, since its flag is cleared here.
            _pending.RemoveReference(c);
            c.IsPending = false;
        }
        RemoveAt(_colliders, c.WorldIndex, _setColliderIndex);
        c.WorldIndex = -1;
    }

    private void MarkPending(Collider c)
    {
        if (c.IsPending) return;
        c.IsPending = true;
        _pending.Add(c);
    }

    private void ResolvePending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.IsPending = false;
            if (c.WorldIndex < 0) continue;
            // A queued collider may still be attached, as a static one is when its object gains a
            // body; for a new one this does nothing.
            Detach(c);
            Attach(c);
        }
        _pending.Clear();
    }

    /// <summary>Builds the collider's Jitter shape and adds it to its body's, or to a new static body.</summary>
    private void Attach(Collider c)
    {
        using var jitter = CountJitterAllocation();
        var shape = c.TakeShape();
        var owner = FindBody(c.SceneObject);
        JBody body;
        if (owner is not null)
        {
            body = owner.Body!;
            owner.ShapeCount++;
            if (c.AppliedTrigger) owner.TriggerShapeCount++;
            owner.ShapesChanged = true;
        }
        else
        {
            body = JitterBodyPool.Create(World);
            body.Tag = c;
            body.MotionType = MotionType.Static;
            if (FinitePose.TryRead(c, ref c.ReportedBadPose, out var position, out var rotation))
            {
                body.Position = PhysicsUnits.ToJitter(position);
                body.Orientation = rotation;
            }
        }
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Body = body;
        // Forgets the last applied pose version, so PrepareCollider reads the transform again; a
        // pose that was not finite above is retried there.
        c.StaticPoseVersion = -1;
        c.Owner = owner;
        _shapeOwners[shape] = c;
        body.SetActivationState(true);
        NotePlacement();
    }

    private void Detach(Collider c)
    {
        if (c.Shape is null) return;
        using var jitter = CountJitterAllocation();
        NotePlacement();
        var shape = c.Shape!;
        var body = c.Body!;
        // Must precede the removal: the search uses the shape's current bounds.
        if (body.IsValid) WakeNeighbours(shape);
        _shapeOwners.Remove(shape);
        if (c.Owner is { } owner)
        {
            if (owner.Body is not null && body.IsValid)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                body.SetActivationState(true);
            }
            owner.ShapeCount--;
            // Tests the trigger state that was counted, as IsTrigger may have changed since.
            if (c.AppliedTrigger) owner.TriggerShapeCount--;
            owner.ShapesChanged = true;
        }
        else if (body.IsValid) World.Remove(body);
        if (shape.RigidBody is null) c.KeepShape(shape);
        c.Shape = null;
        c.Body = null;
        c.Owner = null;
    }

    private static RigidBody? FindBody(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RigidBody { Body: not null } body) return body;
        return null;
    }

    /// <summary>
    /// Removes in constant time without keeping order: taking index 1 from four items moves item 3
    /// into slot 1, tells it so through setIndex, and drops slot 3. The caller resets the removed
    /// item's own index.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape, out var c) ? c : null;

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeOwners.TryGetValue(shape, out var c) ? c : null;
}
