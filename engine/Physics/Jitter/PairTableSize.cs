using Jitter2;
using Jitter2.Collision;

namespace Vantrel.Engine;

/// <summary>
/// Starts a Jitter world's table of potential contact pairs small. Jitter opens it with 16,384 slots and walks
/// every slot in every step, whether it holds a pair or not: in a level of a few hundred pairs that walk was most
/// of the step (about 30 µs of it). The table still grows as Jitter's own rule says (to 16,384 slots once half
/// of it is full), so a crowded world ends up exactly where it would have started. Pruning keeps its cadence:
/// Jitter checks a fixed fraction of the slots per step, so a full pass takes as many steps as before.
/// </summary>
/// <remarks>The table is internal to Jitter, so it is reached by reflection (<see cref="JitterMembers"/>).</remarks>
internal static class PairTableSize
{
    /// <summary>Slots to start with: room for 512 pairs before Jitter grows it. A power of two, as Jitter needs.</summary>
    public const int InitialSlots = 1024;

    /// <summary>Gives an empty world's pair table <see cref="InitialSlots"/> slots; throws when the table does not take them.</summary>
    public static void Apply(World world)
    {
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (pairs != 0) throw new InvalidOperationException("Physics: the pair table is started small only in an empty world.");
        if (slots <= InitialSlots) return;
        var table = JitterMembers.PotentialPairs.Field.GetValue(world.DynamicTree)!;
        var slotField = JitterMembers.PairSlots.Field;
        slotField.SetValue(table, Array.CreateInstance(slotField.FieldType.GetElementType()!, InitialSlots));
        if (world.DynamicTree.HashSetInfo.Item1 != InitialSlots)
            throw new InvalidOperationException(
                $"Physics: Jitter2 {JitterMembers.JitterVersion} does not count {JitterMembers.PairSlots.FullName} as its pair table's slots.");
    }
}
