/*
 * Checks the Jitter2 members that the engine reaches by name, as listed in JitterMembers, against
 * the library's behaviour. One theory runs over the table and sends an entry either to a common
 * check for working lists or to its own action in Meanings. Two more tests keep the table, the
 * accessors and Meanings in step. The actions build small worlds with Falling or Resting and step
 * them on the calling thread, which matters where the library keeps its buffers per thread.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Vantrel.Engine;
using Xunit;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantrel.Tests.Engine.Physics;

/// <summary>Each Jitter2 member the engine reaches is there and still means what the engine takes it for.</summary>
public class JitterMembersTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Cases are passed as full names, so a failure shows which member it concerns; the theory
    /// finds the entry again by that name, which must therefore be unique.
    /// </summary>
    public static TheoryData<string> Members => [.. JitterMembers.All.Select(m => m.FullName)];

    [Fact]
    public void Every_member_of_the_table_is_present_in_this_Jitter2()
    {
        // Names are compared, not a count, so a failure lists the missing members. EnsurePresent
        // must then return without throwing.
        Assert.Empty(JitterMembers.All.Where(m => !m.IsPresent()).Select(m => m.FullName));
        JitterMembers.EnsurePresent();
    }

    [Fact]
    public void A_missing_member_stops_with_its_name_and_what_it_was_for()
    {
        // A made-up field on a real type, to see the message without needing a library that lacks
        // a member.
        var missing = JitterMember.FieldOf(typeof(World), "renamedField", typeof(int), "testing the message");
        Assert.False(missing.IsPresent());
        var message = JitterMembers.Missing(missing).Message;
        Assert.Contains("World.renamedField (a field of type Int32)", message);
        Assert.Contains("testing the message", message);
        // An owner type that could not be found is passed as null, and counts as a missing member
        // instead of throwing.
        Assert.False(JitterMember.FieldOf(null, "PairHashSet", "Slots", typeof(int[]), "x").IsPresent());
    }

    [Fact]
    public void Every_member_reached_without_reflection_is_in_the_table()
    {
        // Finds the static methods marked with UnsafeAccessor. Their first parameter is the object
        // reached into, and its type with the accessor's Name gives the table's form, such as
        // "World.bodies". A by-ref parameter, as a struct needs, is unwrapped with GetElementType;
        // for a plain class that gives null, and the parameter's own type name is used. An
        // accessor has to state its Name for this to match.
        var accessors = typeof(PhysicsWorld).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            .Select(m => (Method: m, Accessor: m.GetCustomAttribute<UnsafeAccessorAttribute>()))
            .Where(x => x.Accessor is not null)
            .Select(x => $"{x.Method.GetParameters()[0].ParameterType.GetElementType()?.Name ?? x.Method.GetParameters()[0].ParameterType.Name}.{x.Accessor!.Name}")
            .ToList();
        // Without this, a scan that found nothing would let the next check pass.
        Assert.NotEmpty(accessors);
        Assert.Empty(accessors.Except(JitterMembers.All.Select(m => m.FullName)));
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void A_member_means_what_the_engine_takes_it_for(string member)
    {
        var entry = JitterMembers.All.Single(m => m.FullName == member);
        Assert.True(entry.IsPresent(), member);
        // The three names left out are lists of the world too, but have checks of their own in
        // Meanings. The other lists share one check, differing in whether the world or its tree
        // owns them. A name found in neither place makes the dictionary lookup throw.
        if (entry.Owner == typeof(World) && JitterMembers.WorldLists.Any(m => m.Name == entry.Name) && entry.Name is not ("islandPool" or "arbiterPool" or "ccdQueries"))
            AWorkingListGrowsAndKeepsItsElements(entry, static w => w);
        else if (JitterMembers.TreeLists.Contains(entry)) AWorkingListGrowsAndKeepsItsElements(entry, static w => w.DynamicTree);
        else Meanings[member]();
    }

    /// <summary>
    /// Keyed by the entry's full name. The actions build their own worlds when run, so they share
    /// none and can run in any order. Several keys may lead to one method when their members are
    /// used together. A new entry in the table needs an action here unless it is one of the common
    /// lists.
    /// </summary>
    private static readonly Dictionary<string, Action> Meanings = new()
    {
        ["Shape.ShapeId"] = static () =>
        {
            var kept = new BoxShape(1f);
            var later = new BoxShape(1f);
            // The shape made first would have the lower id; after the renewal it must have the
            // higher one.
            JitterInternals.RenewId(kept);
            Assert.True(kept.ShapeId > later.ShapeId, "a renewed shape sorts after shapes made before");
            Assert.Equal(kept.ShapeId, (ulong)JitterMembers.ShapeId.Field.GetValue(kept)!);
        },
        ["World.bodies"] = static () =>
        {
            var (world, _, box) = Resting();
            // The set must agree with the public view in count, in content and in which bodies are
            // active, since the engine reads it in its place.
            var set = (PartitionedSet<JBody>)JitterMembers.WorldBodies.Field.GetValue(world)!;
            Assert.Equal(world.RigidBodies.Count, set.Count);
            Assert.True(set.Contains(box));
            Assert.Equal(box.IsActive, set.IsActive(box));
        },
        ["World.memRigidBodies"] = static () =>
        {
            var (world, _, _) = Resting();
            var data = (PartitionedBuffer<RigidBodyData>)JitterMembers.WorldBodyData.Field.GetValue(world)!;
            Assert.Equal(world.RigidBodies.Count, data.Count);
            // The buffer keeps the data of active bodies in a part of its own, whose length must
            // match the public count of active bodies.
            Assert.Equal(world.RigidBodies.ActiveCount, data.Active.Length);
        },
        ["World.AddToActiveList"] = static () =>
        {
            var (world, _, box) = Resting();
            // Puts the island to sleep first, so that the call below has something to change.
            world.ForceSleepIsland(box.Island);
            Assert.False(world.Islands.IsActive(box.Island));
            typeof(World).GetMethod("AddToActiveList", JitterMember.Instance, [typeof(Island)])!.Invoke(world, [box.Island]);
            Assert.True(world.Islands.IsActive(box.Island));
        },
        ["RigidBodyData.set_IsActive"] = static () =>
        {
            // Kept as a boxed object on purpose: the setter changes the box itself, whereas
            // passing a struct variable would change a copy and leave the variable false.
            object data = default(RigidBodyData);
            typeof(RigidBodyData).GetMethod("set_IsActive", JitterMember.Instance, [typeof(bool)])!.Invoke(data, [true]);
            Assert.True(((RigidBodyData)data).IsActive);
        },
        ["RigidBody.InternalSleepTime"] = static () =>
        {
            var (world, _, box) = Resting();
            // Up to 600 steps, or 10 s, for the box to fall asleep; the loop ends as soon as it
            // does.
            for (var i = 0; i < 600 && box.IsActive; i++) world.Step(Step, multiThread: false);
            Assert.False(box.IsActive);
            var slept = (float)JitterMembers.SleepTime.Field.GetValue(box)!;
            Assert.True(slept >= (float)box.DeactivationTime.TotalSeconds, $"{slept} s at rest when it fell asleep");
            JitterInternals.WakeNow(world, box);
            // Waking must also clear the time at rest; if that stayed at the threshold, the body
            // could fall asleep again at once.
            Assert.Equal((true, 0f), (box.IsActive, (float)JitterMembers.SleepTime.Field.GetValue(box)!));
        },
        ["RigidBody.InternalContacts"] = static () =>
        {
            var (_, _, box) = Resting();
            var contacts = (HashSet<Arbiter>)JitterMembers.BodyContacts.Field.GetValue(box)!;
            Assert.NotEmpty(contacts);
            Assert.Equal(box.Contacts.Count, contacts.Count);
        },
        ["RigidBody.InternalConnections"] = static () =>
        {
            var (world, _, box) = Resting();
            var other = world.CreateRigidBody();
            other.AddShape(new BoxShape(1f));
            // The resting box has its top near 1, so a unit box centred at 1.5 touches it, and a
            // few steps make the connection.
            other.Position = new JVector(0f, 1.5f, 0f);
            for (var i = 0; i < 10; i++) world.Step(Step, multiThread: false);
            var connections = (List<JBody>)JitterMembers.BodyConnections.Field.GetValue(box)!;
            Assert.Contains(other, connections);
            Assert.Equal(box.Connections, connections);
        },
        ["Island.InternalBodies"] = static () =>
        {
            var (_, _, box) = Resting();
            var bodies = (HashSet<JBody>)JitterMembers.IslandBodies.Field.GetValue(box.Island)!;
            Assert.Contains(box, bodies);
            Assert.Equal(box.Island.Bodies.Count, bodies.Count);
        },
        ["World.islandPool"] = static () =>
        {
            var (world, _, box) = Resting();
            var pool = (Stack<Island>)JitterMembers.IslandPool.Field.GetValue(world)!;
            var before = pool.Count;
            // Read before the removal, which sends the box's island back to the pool; it must then
            // lie on top of the stack.
            var island = box.Island;
            world.Remove(box);
            Assert.Equal(before + 1, pool.Count);
            Assert.Same(island, pool.Peek());
        },
        ["World.arbiterPool"] = static () =>
        {
            var (world, box) = Falling();
            // The pool is filled while the box is still in the air. Settling then takes one
            // arbiter out for each contact made, so one contact lowers the count by 1.
            JitterCapacity.Reserve(world, shapes: 2);
            var pool = (Stack<Arbiter>)JitterMembers.ArbiterPool.Field.GetValue(world)!;
            var before = pool.Count;
            Settle(world);
            Assert.Equal(before - box.Contacts.Count, pool.Count);
        },
        ["World.ccdQueries"] = static () => CcdQueriesAreMadeAhead(),
        ["World.CcdQuery.Hits"] = static () => CcdQueriesAreMadeAhead(),
        ["World.arbiters"] = static () => ArbiterShardsHoldTheContacts(),
        ["ShardedDictionary.dictionaries"] = static () => ArbiterShardsHoldTheContacts(),
        ["DynamicTree.potentialPairs"] = static () => PairSlotsAreTheTable(),
        ["PairHashSet.Slots"] = static () => PairSlotsAreTheTable(),
        ["NarrowPhase._solver"] = static () => TheSolverBuffersAreThoseOfTheStep(),
        ["MprEpaSolver.convexPolytope"] = static () => TheSolverBuffersAreThoseOfTheStep(),
        ["ConvexPolytope.InitHeap"] = static () => TheSolverBuffersAreThoseOfTheStep(),
        ["IslandHelper.leftSearchQueue"] = static () => TheSplitListsAreThoseOfTheStep("leftSearchQueue"),
        ["IslandHelper.rightSearchQueue"] = static () => TheSplitListsAreThoseOfTheStep("rightSearchQueue"),
        ["IslandHelper.visitedBodiesLeft"] = static () => TheSplitListsAreThoseOfTheStep("visitedBodiesLeft"),
        ["IslandHelper.visitedBodiesRight"] = static () => TheSplitListsAreThoseOfTheStep("visitedBodiesRight"),
        ["World.<>c.<>9"] = static () => TheCcdOrderIsThatOfTheStep(),
        ["World.<>c.<>9__19_0"] = static () => TheCcdOrderIsThatOfTheStep(),
        ["World.<>c.<DiscoverCcdContacts>b__19_0"] = static () => TheCcdOrderIsThatOfTheStep(),
    };

    [Fact]
    public void Every_member_has_its_meaning_checked()
    {
        // Leaves out the lists that the common check covers and keeps the three that need an
        // action, by the same names as in the theory. What remains without a key in Meanings is
        // shown by name.
        var lists = JitterMembers.WorldLists.Concat(JitterMembers.TreeLists).Where(m => m.Name is not ("islandPool" or "arbiterPool" or "ccdQueries"));
        Assert.Empty(JitterMembers.All.Except(lists).Select(m => m.FullName).Except(Meanings.Keys));
    }

    private static void ArbiterShardsHoldTheContacts()
    {
        var (world, _, box) = Resting();
        var table = JitterMembers.Arbiters.Field.GetValue(world)!;
        var shards = (Dictionary<ArbiterKey, Arbiter>[])JitterMembers.ArbiterShards.Field.GetValue(table)!;
        Assert.NotEmpty(shards);
        // The box is the one moving body, so its contacts are all there are, and the shards'
        // counts add up to them.
        Assert.Equal(box.Contacts.Count, shards.Sum(s => s.Count));
        Assert.All(box.Contacts, a => Assert.Contains(shards, s => s.ContainsValue(a)));
    }

    /// <summary>
    /// On a thread of its own (the solver is the thread's): a deep contact's step makes the polytope's buffers where
    /// none were made, and once they are made at a load, the step uses them as they are.
    /// </summary>
    private static void TheSolverBuffersAreThoseOfTheStep()
    {
        var triangles = typeof(ConvexPolytope).GetField("triangles", BindingFlags.NonPublic | BindingFlags.Instance)!;
        // Reads the solver of the thread it runs on, so it has to be called inside the action
        // given to OnThreadOfItsOwn. It returns the array's reference, which lets Same tell a kept
        // buffer from a new one.
        object? Buffer() => triangles.GetValue(JitterMembers.SolverPolytope.Field.GetValue(JitterMembers.NarrowPhaseSolver.Field.GetValue(null)));
        // The first thread prepares nothing, which shows that the step itself makes this buffer.
        // The second prepares it and shows that the step keeps it. They cannot share a thread, as
        // the first would leave a buffer behind.
        OnThreadOfItsOwn(() =>
        {
            Assert.Null(Buffer());
            StepDeepContact();
            Assert.NotNull(Buffer());
        });
        OnThreadOfItsOwn(() =>
        {
            JitterCapacity.PrepareSolver();
            var made = Buffer();
            Assert.NotNull(made);
            StepDeepContact();
            Assert.Same(made, Buffer());
        });
    }

    /// <summary>
    /// On a thread of its own (the lists are the thread's): a step that splits an island makes the list where none
    /// was made, and once it is made at a load, the split uses it as it is.
    /// </summary>
    private static void TheSplitListsAreThoseOfTheStep(string name)
    {
        var field = JitterMembers.IslandSplitLists.Single(m => m.Name == name).Field;
        // As with the solver, one thread shows who makes the list and a new one shows that a
        // prepared list is kept.
        OnThreadOfItsOwn(() =>
        {
            Assert.Null(field.GetValue(null));
            StepSplit();
            Assert.NotNull(field.GetValue(null));
        });
        OnThreadOfItsOwn(() =>
        {
            JitterCapacity.PrepareIslandSplit(16);
            var made = field.GetValue(null);
            Assert.NotNull(made);
            StepSplit();
            Assert.Same(made, field.GetValue(null));
        });
    }

    /// <summary>A box resting on another is lifted far off it: their contact ends, and their island splits in two.</summary>
    private static void StepSplit()
    {
        var (world, box) = Falling();
        var top = world.CreateRigidBody();
        top.AddShape(new BoxShape(1f));
        // Starts 0.05 above the lower box, whose top is at 1.05, so both land and touch while the
        // world settles.
        top.Position = new JVector(0f, 1.6f, 0f);
        Settle(world);
        // Makes sure there is one island to split; without it, the last check could pass with no
        // split at all.
        Assert.Same(box.Island, top.Island);
        top.Position = new JVector(0f, 20f, 0f);
        world.Step(Step, multiThread: false);
        world.Step(Step, multiThread: false);
        Assert.NotSame(box.Island, top.Island);
    }

    /// <summary>A box sunk halfway into the floor: a penetration too deep for the quick test, solved by the expanding search.</summary>
    private static void StepDeepContact()
    {
        var (world, box) = Falling();
        // The floor's top is at 0 and the box reaches from -0.5 to 0.5, so they overlap by 0.5.
        box.Position = new JVector(0f, 0f, 0f);
        world.Step(Step, multiThread: false);
    }

    private static void OnThreadOfItsOwn(Action action)
    {
        // An exception that left the new thread would end the test process. It is caught there and
        // thrown again on the caller's thread as text, which keeps the first stack trace. Join
        // comes before the read, so the action has finished by then.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    private static void PairSlotsAreTheTable()
    {
        var world = new World();
        var table = JitterMembers.PotentialPairs.Field.GetValue(world.DynamicTree)!;
        var slots = (Array)JitterMembers.PairSlots.Field.GetValue(table)!;
        // The public info's first item is the number of slots, which ties the field to the table
        // that is meant.
        Assert.Equal(world.DynamicTree.HashSetInfo.Item1, slots.Length);
        PairTableSize.Apply(world);
        // The field is read again, because an array cannot change its length: a table of another
        // size holds a new one.
        Assert.Equal(PairTableSize.InitialSlots, ((Array)JitterMembers.PairSlots.Field.GetValue(table)!).Length);
    }

    /// <summary>A working list grows to what a load asks and keeps what it holds (here, after a few steps of play).</summary>
    private static void AWorkingListGrowsAndKeepsItsElements(JitterMember list, Func<World, object> owner)
    {
        // The steps done by Resting may leave elements in the list, and their number must outlast
        // the growth.
        var (world, _, _) = Resting();
        var collection = list.Field.GetValue(owner(world))!;
        var count = Count(collection);
        JitterCapacity.Reserve(world, shapes: 300);
        var ensure = collection.GetType().GetMethod("EnsureCapacity", JitterMember.Instance, [typeof(int)])!;
        // Asking for a capacity of 0 changes nothing and returns the present one, which must be at
        // least the 300 shapes reserved. A list whose EnsureCapacity returns something else skips
        // this check.
        if (ensure.ReturnType == typeof(int)) Assert.True((int)ensure.Invoke(collection, [0])! >= 300, list.FullName);
        Assert.Equal(count, Count(collection));
        // The list must have grown in place: the step goes on using the object in the field, so a
        // replacement would not be the same one.
        Assert.Same(collection, list.Field.GetValue(owner(world)));
    }

    /// <summary>
    /// Jitter makes a query (with its list of hits) the first time it sweeps that many shapes at once; made ahead, the
    /// step takes those and sweeps with them.
    /// </summary>
    /// <summary>
    /// The comparison made at a load is the one continuous collision's sort caches: it orders shapes by id, and a
    /// pass with a swept body uses it as it is.
    /// </summary>
    private static void TheCcdOrderIsThatOfTheStep()
    {
        JitterCapacity.PrepareCcdOrder();
        // The static field holds the cached comparison. It must have the exact delegate type, and
        // the next line ties its target to the instance in the other static field.
        var made = Assert.IsType<Comparison<RigidBodyShape>>(JitterMembers.CcdShapeOrder.Field.GetValue(null));
        Assert.Same(JitterMembers.WorldLambdaInstance.Field.GetValue(null), made.Target);
        var (first, second) = (new BoxShape(1f), new BoxShape(1f));
        // Ids rise in the order of making, so the first shape sorts before the second, and a shape
        // equals itself.
        Assert.Equal((-1, 1, 0), (made(first, second), made(second, first), made(first, first)));
        var (world, fast) = Falling();
        fast.EnableCcd = true;
        // 200 units a second is about 3.3 in one step, much more than the box's own size, so its
        // movement has to be swept.
        fast.Velocity = new JVector(0f, -200f, 0f);
        for (var i = 0; i < 3; i++) world.Step(Step, multiThread: false);
        Assert.Same(made, JitterMembers.CcdShapeOrder.Field.GetValue(null));
    }

    private static void CcdQueriesAreMadeAhead()
    {
        // The first half shows that an unprepared world has no queries until a step sweeps a fast
        // body; the second reserves them and shows that the step adds none.
        var (fresh, fast) = Falling();
        fast.EnableCcd = true;
        fast.Velocity = new JVector(0f, -200f, 0f);
        // Read through the non-generic interface, so that the element type need not be named.
        var queries = (System.Collections.IList)JitterMembers.CcdQueries.Field.GetValue(fresh)!;
        Assert.Empty(queries);
        fresh.Step(Step, multiThread: false);
        Assert.NotEmpty(queries);

        var (world, box) = Falling();
        box.EnableCcd = true;
        box.Velocity = new JVector(0f, -200f, 0f);
        JitterCapacity.Reserve(world, shapes: 2);
        queries = (System.Collections.IList)JitterMembers.CcdQueries.Field.GetValue(world)!;
        // A copy of the list as reserved, to compare with the list after the step.
        var made = queries.Cast<object>().ToList();
        Assert.All(made, q => Assert.True(((System.Collections.ICollection)JitterMembers.CcdHits.Field.GetValue(q)!).Count == 0));
        // The hit lists must be empty but already have room, so that a sweep can fill them without
        // growing them.
        Assert.All(made, q => Assert.True(HitsCapacity(q) >= JitterCapacity.CcdHitsPerShape));
        world.Step(Step, multiThread: false);
        Assert.Equal(made, queries.Cast<object>());
        // Unswept, the box would be near 0.55 - 3.33 = -2.8 after this step, below the floor; a
        // height above 0 shows that the prepared queries did their work.
        Assert.True(box.Position.Y > 0f, $"the swept box passed through the floor, to {box.Position}");
    }

    private static int HitsCapacity(object query)
    {
        var hits = JitterMembers.CcdHits.Field.GetValue(query)!;
        return (int)hits.GetType().GetProperty("Capacity")!.GetValue(hits)!;
    }

    /// <summary>
    /// Read by reflection, as the lists have different types; a type without a Count property gives
    /// -1.
    /// </summary>
    private static int Count(object collection) =>
        (int)(collection.GetType().GetProperty("Count", JitterMember.Instance)?.GetValue(collection) ?? -1);

    /// <summary>A box resting on a static floor, its contact made.</summary>
    private static (World World, JBody Floor, JBody Box) Resting()
    {
        var (world, box) = Falling();
        Settle(world);
        // The test for shapes passes over a static body that has none, so the floor is the one
        // found.
        return (world, world.RigidBodies.First(b => b.MotionType == MotionType.Static && b.Shapes.Count > 0), box);
    }

    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top is at 0. The box starts with its
    /// underside at 0.05, near enough to land during Settle, yet without a contact until the world
    /// is stepped.
    /// </summary>
    private static (World World, JBody Box) Falling()
    {
        var world = PhysicsWorld.CreateWorld(PhysicsWorld.DefaultGravity, filter: null);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.55f, 0f);
        return (world, box);
    }

    private static void Settle(World world)
    {
        // Ten steps are a sixth of a second. They run on the calling thread, so buffers kept per
        // thread are the caller's, as the checks on threads of their own need.
        for (var i = 0; i < 10; i++) world.Step(Step, multiThread: false);
    }
}
