using System.Numerics;
using System.Reflection;
using Data.Audio;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Faders.Impl;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.Game;

/// <summary>
/// The number rules on the game's designer fields refuse only what would break play (a negative length of time or
/// distance, a divisor of 0, a steering that swings away, a number out of its meaning's range) and take the rest.
/// </summary>
public class DesignerRangesTests
{
    public static TheoryData<Type, string, object, string?> Cases() => new()
    {
        { typeof(GameState), "_gold", -250, null }, // gold may be negative; the counter shows the sign
        { typeof(GameState), "_gold", 2_000_000_000, null },
        { typeof(GameState), "_accuracy", 1.5f, "must be from 0 to 1, got 1.5" },
        { typeof(FarItemsReturner), "_farDistance", 0f, null },
        { typeof(FarItemsReturner), "_farDistance", 50_000f, null },
        { typeof(FarItemsReturner), "_farDistance", -1f, "must be 0 or above, got -1" },
        { typeof(ItemsReturner), "_duration", 120f, null },
        { typeof(ItemsReturner), "_duration", -0.5f, "must be 0 or above, got -0.5" },
        { typeof(ItemApprovedWrongOverlay), "_lifeTime", 1200f, null },
        { typeof(ItemApprovedWrongOverlay), "_lifeTime", -1f, null }, // a delay of 0 or less hides on the next frame
        { typeof(CanvasGroupUiFaderInOut), "_duration", 90f, null },
        { typeof(CanvasGroupUiFaderInOut), "_duration", -1f, "must be 0 or above, got -1" },
        { typeof(GoldRewardOverlay), "_jumpPower", -50_000, null },
        { typeof(GoldRewardOverlay), "_randomPosition", 20_000f, null },
        { typeof(GoldRewardOverlay), "_randomPosition", -1f, "must be 0 or above, got -1" },
        { typeof(CompositeAudioEvent.CompositeEntry), "Weight", 5000f, null },
        { typeof(CompositeAudioEvent.CompositeEntry), "Weight", -1f, "must be 0 or above, got -1" },
        { typeof(RigidbodyDragger), "_dragSpeed", 7200f, null },
        { typeof(RigidbodyDragger), "_dragSpeed", 10_000f, "must be from 0 to 7200, got 10000" },
        { typeof(CharacterMover), "_lookDirection", new Vector3(5000f, 0f, -5000f), null },
        { typeof(CharacterMover), "_lookDirection", new Vector3(1e20f, 0f, 0f), "x must be from -1e18 to 1e18, got 1e20" },
        { typeof(LevelCompleteBanner), "_showDelay", 6f, null },
        { typeof(LevelCompleteBanner), "_goldCountSeconds", 30f, null },
        { typeof(LevelCompleteBanner), "_goldCountSeconds", 0f, "must be above 0, got 0" },
        { typeof(FirstSortPointer), "_dragSeconds", 0.1f, null },
        { typeof(FirstSortPointer), "_dragSeconds", 0f, "must be above 0, got 0" },
        { typeof(RigidBody), "Mass", 0f, "must be from 0.001 to 100000, got 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_designer_value_is_refused_only_where_it_would_break_play(Type type, string field, object value, string? problem)
    {
        var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var problems = new List<string>();
        ValueRules.Check(info, value, field, (_, p) => problems.Add(p));
        Assert.Equal(problem is null ? [] : [problem], problems);
    }
}
