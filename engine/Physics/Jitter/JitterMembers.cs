using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Every member of Jitter2 beyond its public surface that the adapter in this folder reaches, in one table. The table
/// is checked once, when the first physics world is made: a Jitter2 version that lacks a member, or changed its type,
/// stops there with the member's name, instead of quietly losing body reuse, the grown capacities or the small pair
/// table. The version is pinned in Directory.Packages.props for that reason.
/// </summary>
internal static class JitterMembers
{
    private const string Reuse = "reusing a kept shape or a parked body as a new one";
    private const string Capacity = "growing ahead, at a load, what Jitter's step grows in play";
    private const string PairTable = "starting the table of potential pairs small";
    private const string Solver = "making, at a load, the buffers Jitter's penetration solver makes on a thread's first deep contact";
    private const string CcdOrder = "making, at a load, the comparison continuous collision makes on its first sorted pass";
    private const string Split = "making, at a load, the lists Jitter's island split makes on a thread's first split";

    // Reusing shapes and bodies (JitterInternals).
    public static readonly JitterMember ShapeId = JitterMember.FieldOf(typeof(Shape), "ShapeId", typeof(ulong), Reuse);
    public static readonly JitterMember WorldBodies = JitterMember.FieldOf(typeof(World), "bodies", typeof(PartitionedSet<JBody>), Reuse);
    public static readonly JitterMember WorldBodyData = JitterMember.FieldOf(typeof(World), "memRigidBodies", typeof(PartitionedBuffer<RigidBodyData>), Reuse);
    public static readonly JitterMember AddToActiveList = JitterMember.Method(typeof(World), "AddToActiveList", [typeof(Island)], Reuse);
    public static readonly JitterMember SetIsActive = JitterMember.Method(typeof(RigidBodyData), "set_IsActive", [typeof(bool)], Reuse);
    public static readonly JitterMember SleepTime = JitterMember.FieldOf(typeof(JBody), "InternalSleepTime", typeof(float), Reuse);

    // Capacities (JitterCapacity).
    public static readonly JitterMember BodyContacts = JitterMember.FieldOf(typeof(JBody), "InternalContacts", typeof(HashSet<Arbiter>), Capacity);
    public static readonly JitterMember BodyConnections = JitterMember.FieldOf(typeof(JBody), "InternalConnections", typeof(List<JBody>), Capacity);
    public static readonly JitterMember IslandBodies = JitterMember.FieldOf(typeof(Island), "InternalBodies", typeof(HashSet<JBody>), Capacity);
    public static readonly JitterMember IslandPool = JitterMember.FieldOf(typeof(World), "islandPool", typeof(Stack<Island>), Capacity);
    public static readonly JitterMember ArbiterPool = JitterMember.FieldOf(typeof(World), "arbiterPool", typeof(Stack<Arbiter>), Capacity);
    public static readonly JitterMember Arbiters = JitterMember.FieldOf(typeof(World), "arbiters", "Jitter2.DataStructures.ShardedDictionary`2", Capacity);
    public static readonly JitterMember ArbiterShards = JitterMember.FieldOf(Arbiters.FieldTypeOrNull, "ShardedDictionary", "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]), Capacity);

    // Continuous collision's queries, one per swept shape of a pass (a working list of the world's, below), and each
    // query's list of hits (JitterCapacity).
    public static readonly Type? CcdQueryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    public static readonly JitterMember CcdHits = JitterMember.FieldOf(CcdQueryType, "World.CcdQuery", "Hits", "System.Collections.Generic.List`1", Capacity);

    /// <summary>The world's working lists, grown whole to the entries a load may bring (pools included).</summary>
    public static readonly IReadOnlyList<JitterMember> WorldLists =
    [
        .. new[]
        {
            "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs", "arbiterPool", "islandPool",
            "handleToIsland", "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints",
            "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "inactivateIslands",
        }.Select(name => JitterMember.Collection(typeof(World), name, Capacity)),
    ];

    public static JitterMember CcdQueries => WorldLists.First(m => m.Name == "ccdQueries");

    /// <summary>The broad phase's working lists, grown as the world's.</summary>
    public static readonly IReadOnlyList<JitterMember> TreeLists =
    [
        .. new[] { "movedProxies", "freeNodes", "tempList", "priorityQueue" }
            .Select(name => JitterMember.Collection(typeof(DynamicTree), name, Capacity)),
    ];

    // The pair table (PairTableSize).
    public static readonly JitterMember PotentialPairs = JitterMember.FieldOf(typeof(DynamicTree), "potentialPairs", "Jitter2.Collision.PairHashSet", PairTable);
    public static readonly JitterMember PairSlots = JitterMember.FieldOf(PotentialPairs.FieldTypeOrNull, "PairHashSet", "Slots", "Jitter2.Collision.PairHashSet+Pair[]", PairTable);

    // The penetration solver's buffers (JitterCapacity.PrepareSolver): each thread has its own solver, a struct.
    public static readonly JitterMember NarrowPhaseSolver = JitterMember.StaticFieldOf(typeof(NarrowPhase), "_solver", "Jitter2.Collision.NarrowPhase+MprEpaSolver", Solver);
    public static readonly JitterMember SolverPolytope = JitterMember.FieldOf(NarrowPhaseSolver.FieldTypeOrNull, "MprEpaSolver", "convexPolytope", typeof(ConvexPolytope), Solver);
    public static readonly JitterMember PolytopeBuffers = JitterMember.Method(typeof(ConvexPolytope), "InitHeap", [], Solver);

    /// <summary>The island split's searches and visited bodies (JitterCapacity.PrepareIslandSplit), each thread's own.</summary>
    public static readonly IReadOnlyList<JitterMember> IslandSplitLists =
    [
        .. new[] { ("leftSearchQueue", typeof(Queue<JBody>)), ("rightSearchQueue", typeof(Queue<JBody>)), ("visitedBodiesLeft", typeof(List<JBody>)), ("visitedBodiesRight", typeof(List<JBody>)) }
            .Select(f => JitterMember.StaticFieldOf(typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper"), "IslandHelper", f.Item1, f.Item2, Split)),
    ];

    // Continuous collision sorts the shapes it sweeps with a comparison the compiler caches in World's lambda class on
    // the first pass (JitterCapacity.PrepareCcdOrder): the instance, the cache and the comparison's method.
    public static readonly Type? WorldLambdas = typeof(World).GetNestedType("<>c", BindingFlags.NonPublic);
    public static readonly JitterMember WorldLambdaInstance = JitterMember.StaticFieldOf(WorldLambdas, "World.<>c", "<>9", "Jitter2.World+<>c", CcdOrder);
    public static readonly JitterMember CcdShapeOrder = JitterMember.StaticFieldOf(WorldLambdas, "World.<>c", "<>9__19_0", typeof(Comparison<RigidBodyShape>), CcdOrder);
    public static readonly JitterMember CcdShapeCompare =
        JitterMember.Method(WorldLambdas, "World.<>c", "<DiscoverCcdContacts>b__19_0", [typeof(RigidBodyShape), typeof(RigidBodyShape)], CcdOrder);

    /// <summary>The whole table.</summary>
    public static readonly IReadOnlyList<JitterMember> All =
    [
        ShapeId, WorldBodies, WorldBodyData, AddToActiveList, SetIsActive, SleepTime,
        BodyContacts, BodyConnections, IslandBodies, IslandPool, ArbiterPool, Arbiters, ArbiterShards, CcdHits,
        .. WorldLists.Where(m => m.Name is not ("arbiterPool" or "islandPool")), .. TreeLists,
        PotentialPairs, PairSlots, NarrowPhaseSolver, SolverPolytope, PolytopeBuffers, .. IslandSplitLists,
        WorldLambdaInstance, CcdShapeOrder, CcdShapeCompare,
    ];

    private static readonly JitterMember? FirstMissing = All.FirstOrDefault(m => !m.IsPresent());

    /// <summary>The Jitter2 version this process runs.</summary>
    public static string JitterVersion =>
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ??
        typeof(World).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Throws, naming the member, when this Jitter2 lacks one of the table's members; once checked, free.</summary>
    public static void EnsurePresent()
    {
        if (FirstMissing is { } member) throw Missing(member);
    }

    internal static InvalidOperationException Missing(JitterMember member) =>
        new($"Physics: Jitter2 {JitterVersion} has no {member.FullName} ({member.Shape}), which the engine needs for " +
            $"{member.Use}. The engine is made for the Jitter2 version pinned in Directory.Packages.props.");
}
