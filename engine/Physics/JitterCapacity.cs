using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Engine;

/// <summary>
/// Grows, at a scene's load, what Jitter2 would grow in its step as play goes on, so that the step allocates
/// nothing in play: its pools of contact islands and arbiters (filled ahead), each island's body set, and the world's
/// and the broad phase's working lists (a body's own sets are grown as it is made, <see cref="SizeBody"/>). Only
/// capacities change: every list keeps its elements and their order, so the simulation is the same.
/// </summary>
/// <remarks>
/// These are Jitter's internals, reached by reflection at the load (never per frame); a member a Jitter version lacks
/// or lays out otherwise is left alone, and only costs its growth in play again.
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

    private const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly bool BodySetsFound =
        typeof(JBody).GetField("InternalContacts", Instance)?.FieldType == typeof(HashSet<Arbiter>) &&
        typeof(JBody).GetField("InternalConnections", Instance)?.FieldType == typeof(List<JBody>);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Instance);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Instance);

    /// <summary>Grows the world's capacities for its bodies (parked ones included) and <paramref name="shapes"/> shapes.</summary>
    public static void Reserve(World world, int shapes)
    {
        var bodies = world.RigidBodies;
        // Pairs of touching shapes at once, and entries of the lists that hold them or the bodies.
        var entries = Math.Max(64, shapes + bodies.Count);
        GrowCollections(world, entries);
        GrowCollections(world.DynamicTree, entries);
        for (var i = 0; i < world.Islands.Count; i++) EnsureCapacity(IslandBodies?.GetValue(world.Islands[i]), BodiesPerIsland);
        // Every body may end in an island of its own; a split takes its islands from the pool.
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            foreach (var island in islands) EnsureCapacity(IslandBodies?.GetValue(island), BodiesPerIsland);
            while (islands.Count < bodies.Count)
            {
                var island = new Island();
                EnsureCapacity(IslandBodies?.GetValue(island), BodiesPerIsland);
                islands.Push(island);
            }
        }
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
            while (arbiters.Count < entries && Activator.CreateInstance(typeof(Arbiter), nonPublic: true) is Arbiter arbiter)
                arbiters.Push(arbiter);
        // Jitter's arbiter table is split into shards, each a dictionary.
        if (Arbiters?.GetValue(world) is { } table)
            foreach (var field in table.GetType().GetFields(Instance))
                if (field.GetValue(table) is Array { Length: > 0 } shards)
                    foreach (var shard in shards)
                        if (shard is IDictionary) EnsureCapacity(shard, entries / shards.Length + 1);
    }

    /// <summary>
    /// Grows a body's sets of contacts and of bodies it touches, as it is made (at a load: a static collider's body
    /// is made in the first step after it); nothing when they are big enough already.
    /// </summary>
    public static void SizeBody(JBody body)
    {
        if (!BodySetsFound) return;
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        ConnectionsOf(body).EnsureCapacity(ContactsPerBody);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    /// <summary>Grows every list, stack, queue, set, dictionary and bag held by <paramref name="owner"/>'s fields.</summary>
    private static void GrowCollections(object owner, int capacity)
    {
        foreach (var field in owner.GetType().GetFields(Instance))
            if (!field.FieldType.IsValueType) EnsureCapacity(field.GetValue(owner), capacity);
    }

    private static void EnsureCapacity(object? collection, int capacity)
    {
        if (collection is null || !collection.GetType().IsGenericType) return;
        var ensure = collection.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]);
        if (ensure is null || collection.GetType().Namespace is not ("System.Collections.Generic" or "Jitter2.DataStructures")) return;
        ensure.Invoke(collection, [capacity]);
    }
}
