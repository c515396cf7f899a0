using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Grows, at a scene's load, what Jitter2 would grow in its step as play goes on, so that the step allocates
/// nothing in play: its pools of contact islands and arbiters (filled ahead), each island's body set, the queries and
/// hit lists of continuous collision (made ahead, one per shape of a moving body), and the world's
/// and the broad phase's working lists (a body's own sets are grown as it is made, <see cref="SizeBody"/>). Otherwise
/// only capacities change: every list keeps its elements and their order, and the pools and queries made ahead are
/// those Jitter would make on first need, so the simulation is the same.
/// </summary>
/// <remarks>
/// These are Jitter's internals (<see cref="JitterMembers"/>), reached by reflection at the load, never per frame.
/// </remarks>
internal static class JitterCapacity
{
    /// <summary>
    /// Contacts (and touching bodies) a body holds before its sets grow: an item among others in a suitcase, a zone's
    /// floor under the items sorted into it. Six seeded levels stay within it.
    /// </summary>
    public const int ContactsPerBody = 16;

    /// <summary>Bodies an island holds before its set grows: a suitcase's items touching one another, with room.</summary>
    public const int BodiesPerIsland = 32;

    /// <summary>Shapes a swept shape may meet in one pass of continuous collision before its list of hits grows.</summary>
    public const int CcdHitsPerShape = 16;

    /// <summary>Sweep queries made ahead however few shapes move: a body's compound shapes beneath it are not counted.</summary>
    private const int MinCcdQueries = 16;

    /// <summary>
    /// Grows the world's capacities for its bodies (parked ones included) and <paramref name="shapes"/> shapes, of
    /// which <paramref name="sweptShapes"/> belong to bodies that move (continuous collision may sweep them).
    /// </summary>
    public static void Reserve(World world, int shapes, int sweptShapes = 0)
    {
        var bodies = world.RigidBodies;
        // Pairs of touching shapes at once, and entries of the lists that hold them or the bodies.
        var entries = Math.Max(64, shapes + bodies.Count);
        foreach (var list in JitterMembers.WorldLists) EnsureCapacity(list.Field.GetValue(world), entries);
        foreach (var list in JitterMembers.TreeLists) EnsureCapacity(list.Field.GetValue(world.DynamicTree), entries);
        for (var i = 0; i < world.Islands.Count; i++) BodiesOf(world.Islands[i]).EnsureCapacity(BodiesPerIsland);
        // Every body may end in an island of its own; a split takes its islands from the pool.
        var islands = (Stack<Island>)JitterMembers.IslandPool.Field.GetValue(world)!;
        foreach (var island in islands) BodiesOf(island).EnsureCapacity(BodiesPerIsland);
        while (islands.Count < bodies.Count)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(BodiesPerIsland);
            islands.Push(island);
        }
        var arbiters = (Stack<Arbiter>)JitterMembers.ArbiterPool.Field.GetValue(world)!;
        while (arbiters.Count < entries) arbiters.Push(new Arbiter());
        // Continuous collision makes a query per swept shape of a pass the first time that many are swept at once.
        var queries = (System.Collections.IList)JitterMembers.CcdQueries.Field.GetValue(world)!;
        for (var i = 0; i < queries.Count; i++) EnsureCapacity(JitterMembers.CcdHits.Field.GetValue(queries[i]), CcdHitsPerShape);
        while (queries.Count < Math.Max(MinCcdQueries, sweptShapes))
        {
            var query = Activator.CreateInstance(JitterMembers.CcdQueryType!, JitterMember.Instance, null, [world], null)!;
            EnsureCapacity(JitterMembers.CcdHits.Field.GetValue(query), CcdHitsPerShape);
            queries.Add(query);
        }
        // Jitter's arbiter table is split into shards, each a dictionary.
        var table = JitterMembers.Arbiters.Field.GetValue(world)!;
        var shards = (Dictionary<ArbiterKey, Arbiter>[])JitterMembers.ArbiterShards.Field.GetValue(table)!;
        foreach (var shard in shards) shard.EnsureCapacity(entries / shards.Length + 1);
        // The shards' key comparer is made on the first lookup, the first contact in play otherwise.
        GC.KeepAlive(EqualityComparer<ArbiterKey>.Default);
        PrepareSolver();
        PrepareIslandSplit(bodies.Count);
        PrepareCcdOrder();
        // The contact manifold's table of sample directions is made on the first contact of the process otherwise.
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }

    /// <summary>
    /// Makes the comparison continuous collision sorts its swept shapes with (by shape id), which Jitter's compiled
    /// code makes and caches on the first pass with a moving swept body (an item's first drag): the same method on the
    /// same instance, so the order is the same. A cache Jitter filled already is left as it is.
    /// </summary>
    internal static void PrepareCcdOrder()
    {
        var cache = JitterMembers.CcdShapeOrder.Field;
        if (cache.GetValue(null) is not null) return;
        var lambdas = JitterMembers.WorldLambdaInstance.Field.GetValue(null);
        cache.SetValue(null, JitterMembers.CcdShapeCompare.MethodInfo.CreateDelegate(cache.FieldType, lambdas));
    }

    /// <summary>
    /// Makes, or grows to every body, this thread's lists of Jitter's island split (its two searches and the bodies
    /// each visited), which Jitter makes on the thread's first split (an item lifted off the ones it rested on) and
    /// grows with the islands it searches.
    /// </summary>
    internal static void PrepareIslandSplit(int bodies)
    {
        foreach (var member in JitterMembers.IslandSplitLists)
        {
            var field = member.Field;
            if (field.GetValue(null) is { } list) EnsureCapacity(list, bodies);
            else field.SetValue(null, Activator.CreateInstance(field.FieldType, bodies));
        }
    }

    /// <summary>
    /// Makes this thread's buffers of Jitter's penetration solver (the polytope its expanding search grows), which
    /// Jitter makes on the thread's first deep contact: 35 KB in a frame of the first level played otherwise. Jitter
    /// keeps them once made; a thread whose solver has them is left as it is.
    /// </summary>
    internal static void PrepareSolver()
    {
        var solverField = JitterMembers.NarrowPhaseSolver.Field;
        var polytopeField = JitterMembers.SolverPolytope.Field;
        // Both are structs: the boxed copies are filled in and written back.
        var solver = solverField.GetValue(null)!;
        var polytope = polytopeField.GetValue(solver)!;
        JitterMembers.PolytopeBuffers.MethodInfo.Invoke(polytope, null);
        polytopeField.SetValue(solver, polytope);
        solverField.SetValue(null, solver);
    }

    /// <summary>
    /// Grows a body's sets of contacts and of bodies it touches, as it is made (at a load: a static collider's body
    /// is made in the first step after it); nothing when they are big enough already.
    /// </summary>
    public static void SizeBody(JBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        ConnectionsOf(body).EnsureCapacity(ContactsPerBody);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    private static HashSet<JBody> BodiesOf(Island island) => (HashSet<JBody>)JitterMembers.IslandBodies.Field.GetValue(island)!;

    /// <summary>Calls a working list's EnsureCapacity (its type is Jitter's or one of its private element types).</summary>
    private static void EnsureCapacity(object? collection, int capacity)
    {
        if (collection is null) return;
        collection.GetType().GetMethod("EnsureCapacity", JitterMember.Instance, [typeof(int)])!.Invoke(collection, [capacity]);
    }
}
