using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantrel.Engine;

/// <summary>Rays and boxes against the world's colliders.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray and writes every hit within <paramref name="maxDistance"/> on the layers of <paramref name="mask"/>
    /// into <paramref name="buffer"/>, in no particular order. Returns the number of hits written.
    /// </summary>
    public int RaycastAll(Ray ray, float maxDistance, RaycastHit[] buffer, LayerMask mask)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0 || !TryBeginRay(ray, out var origin, out var direction)) return 0;
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < buffer.Length; i++)
            if (TryHit(_candidates[i], origin, direction, maxDistance, mask, out var hit))
                buffer[count++] = hit;
        _candidates.Clear();
        return count;
    }

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/> on the layers of <paramref name="mask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit nearest)
    {
        nearest = default;
        if (!TryBeginRay(ray, out var origin, out var direction)) return false;
        var found = false;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!TryHit(_candidates[i], origin, direction, maxDistance, mask, out var hit)) continue;
            if (found && hit.Distance >= nearest.Distance) continue;
            nearest = hit;
            found = true;
        }
        _candidates.Clear();
        return found;
    }

    private bool TryBeginRay(Ray ray, out JVector origin, out JVector direction)
    {
        origin = PhysicsUnits.ToJitter(ray.Origin);
        direction = JVector.Zero;
        var length = ray.Direction.Length();
        if (_world is null && _pending.Count == 0 || !(length > 1e-12f) || !float.IsFinite(length) || !FinitePose.IsFinite(ray.Origin))
            return false;
        ResolvePending();
        direction = ray.Direction / length;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        World.DynamicTree.Query(ref sink, origin, direction);
        return true;
    }

    private bool TryHit(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, float maxDistance, LayerMask mask,
        out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var c)) return false;
        if (!mask.Contains(c.SceneObject.Layer) || c.IsTrigger && !QueriesHitTriggers) return false;
        if (!shape.RayCast(origin, direction, out var normal, out var lambda)) return false;
        var distance = lambda / PhysicsUnits.Scale;
        if (distance > maxDistance) return false;
        hit = new RaycastHit(PhysicsUnits.FromJitter(origin + lambda * direction), distance, normal, c);
        return true;
    }

    /// <summary>Appends the colliders whose bounding boxes overlap the given world box to the candidate list.</summary>
    internal List<IDynamicTreeProxy> QueryBox(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        World.DynamicTree.Query(ref sink, box);
        return _candidates;
    }


    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
