using System.Reflection;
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
/// <remarks>
/// The table is internal to Jitter, so it is reached by reflection. If a Jitter version lays it out otherwise,
/// the world keeps its stock table and <see cref="TryApply"/> says so; nothing else changes.
/// </remarks>
internal static class PairTableSize
{
    /// <summary>Slots to start with: room for 512 pairs before Jitter grows it. A power of two, as Jitter needs.</summary>
    public const int InitialSlots = 1024;

    private static readonly FieldInfo? PotentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? Slots = PotentialPairs?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Gives an empty world's pair table <see cref="InitialSlots"/> slots; false if it cannot.</summary>
    public static bool TryApply(World world)
    {
        if (PotentialPairs is null || Slots is null || Slots.FieldType.GetElementType() is not { } slotType) return false;
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (pairs != 0 || slots <= InitialSlots) return false;
        var table = PotentialPairs.GetValue(world.DynamicTree);
        if (table is null) return false;
        Slots.SetValue(table, Array.CreateInstance(slotType, InitialSlots));
        return world.DynamicTree.HashSetInfo.Item1 == InitialSlots;
    }
}
