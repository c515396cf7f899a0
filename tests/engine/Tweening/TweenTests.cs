/*
 * Plays tweens on a host that is stepped by hand and compares positions, scales, rotations and
 * alpha with values worked out from the duration and the ease. Each test builds its own host,
 * starts tweens through the transform extensions or the Tweens factory, advances time, then reads
 * the target and the handle. The later tests cover how tweens end: completion, kill, a destroyed
 * owner, a throwing callback and reuse of pooled state. Frame counts assume 60 steps to a second,
 * so 30 steps finish a tween of 0.5 s.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Tweening;

public class TweenTests
{
    private sealed class Fade : IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    /// <summary>
    /// Compares by distance, for positions that come out of interpolation and may be off by
    /// rounding; tests that demand the exact target use Assert.Equal instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The strings select an arm of the switch in the test below. "snappedJump" has no arm of its
    /// own and lands in the default one, so a misspelt kind would silently run as a snapped jump.
    /// </summary>
    public static TheoryData<string, Ease> EndCases => new()
    {
        { "move", Easing.Default }, { "localMove", Ease.OutBack }, { "jump", Ease.Linear },
        { "jumpDown", Ease.InOutSine }, { "jumpTwice", Ease.OutQuad }, { "snappedJump", Ease.Linear },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Moves_and_jumps_end_exactly_at_the_target_after_their_duration(string kind, Ease ease)
    {
        using var f = new HostFixture();
        var parent = new SceneObject("parent");
        // An offset parent makes world and local positions differ, so a tween that mixed up the
        // two spaces would miss its target.
        parent.Transform.Position = new Vector3(1, 2, 3);
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.Position = new Vector3(0.3f, 0.7f, -2.2f);
        var target = new Vector3(4.25f, 1.5f, -7.75f);
        var completed = 0;
        var tween = kind switch
        {
            "move" => obj.Transform.TweenMove(target, 0.5f),
            "localMove" => obj.Transform.TweenLocalMove(target, 0.5f),
            "jump" => obj.Transform.TweenJump(target, 2f, 1, 0.5f),
            "jumpDown" => obj.Transform.TweenJump(target, -3f, 1, 0.5f),
            "jumpTwice" => obj.Transform.TweenJump(target, 1f, 2, 0.5f),
            _ => obj.Transform.TweenJump(target, 1f, 1, 0.5f, snapping: true),
        };
        tween.SetEase(ease).OnComplete(() => completed++);

        // 29 steps are about 0.483 s, just short of the 0.5 s duration; the single step after them
        // must finish the tween.
        f.Step(29);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        f.Step();
        Assert.True(tween.IsComplete);
        // Compared without tolerance: the last frame has to land on the target itself, not on an
        // interpolated value close to it. Only the local move is measured in the parent's space.
        Assert.Equal(target, kind == "localMove" ? obj.Transform.LocalPosition : obj.Transform.Position);
        // Further frames would expose a callback that fires again or a finished tween that stays
        // in the running set.
        f.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, f.Host.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(2.5f, 1, 2.5f)]
    [InlineData(-1000f, 1, -1000f)]
    [InlineData(0.5f, 3, 0.5f)]
    public void A_jump_rises_its_power_above_the_straight_path_once_per_jump(float power, int jumps, float expectedPeak)
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.TweenJump(new Vector3(6, 3, 0), power, jumps, 1f).SetEase(Ease.Linear);
        var peak = 0f;
        var turns = 0;
        var previousOffset = 0f;
        var rising = true;
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            var p = obj.Transform.Position;
            // The path goes from (0, 1) to (6, 3), so its height at X is 1 + 2X / 6. At X = 3 that
            // is 2, and a jump of power 2.5 should then be at Y = 4.5.
            var offset = p.Y - (1f + 2f * p.X / 6f); // height above the straight path
            // Magnitudes are compared while the sign is kept, so a negative power, which dips
            // below the path, is measured the same way.
            if (MathF.Abs(offset) > MathF.Abs(peak)) peak = offset;
            var nowRising = MathF.Abs(offset) > MathF.Abs(previousOffset);
            // Counts the changes from moving away from the path to coming back, one for each arc.
            // With 3 jumps in 60 frames an arc takes 20 frames and turns after its tenth.
            if (rising && !nowRising) turns++;
            rising = nowRising;
            previousOffset = offset;
        }
        // The tolerance is one percent of the peak, as a fixed one would not suit both 0.5 and
        // -1000. Abs keeps it positive for the downward jump.
        Assert.Equal(expectedPeak, peak, MathF.Abs(expectedPeak) * 0.01f);
        Assert.Equal(jumps, turns);
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(170f, -170f, 180f)]
    public void Rotation_takes_the_shortest_way(float fromYaw, float toYaw, float midYaw)
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        obj.Transform.EulerAngles = new Vector3(0, fromYaw, 0);
        obj.Transform.TweenRotate(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        f.StepSeconds(0.5f);
        var yaw = obj.Transform.EulerAngles.Y;
        // Wraps the difference into -180 to 180 before taking its size, so equal angles written
        // differently match. A yaw of 359.9 against 0 gives 899.9 % 360 - 180 = -0.1, and -180
        // against 180 gives 0.
        var diff = MathF.Abs(((yaw - midYaw) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.5f, $"mid-way yaw {yaw}, expected {midYaw}");
        f.StepSeconds(0.5f);
        // A quaternion and its negation are the same rotation, so the dot product may end near 1
        // or near -1.
        var end = Quaternion.Dot(obj.Transform.Rotation, MathUtil.FromEulerDegrees(new Vector3(0, toYaw, 0)));
        Assert.True(MathF.Abs(end) > 0.99999f);
    }

    /// <summary>
    /// The scale starts at 1 and each cycle lasts one second. Yoyo therefore ends its cycles at 2,
    /// 1, 2, while Restart goes back to 1 at the start of a cycle and ends each at 2.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Yoyo, 2, new[] { 2f, 1f })]
    [InlineData(LoopMode.Yoyo, 3, new[] { 2f, 1f, 2f })]
    [InlineData(LoopMode.Restart, 2, new[] { 2f, 2f })]
    public void Loops_play_forward_or_back_cycle_by_cycle(LoopMode mode, int loops, float[] scaleAtEachSecond)
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var completed = 0;
        var tween = obj.Transform.TweenScale(2f, 1f).SetLoops(loops, mode).OnComplete(() => completed++);
        for (var s = 0; s < scaleAtEachSecond.Length; s++)
        {
            f.StepSeconds(0.5f);
            // Half-way through a cycle the scale must lie strictly between the ends, which shows
            // that the cycle is played and not skipped.
            Assert.InRange(obj.Transform.LocalScale.X, 1.01f, 1.99f);
            f.StepSeconds(0.5f);
            Assert.Equal(scaleAtEachSecond[s], obj.Transform.LocalScale.X, 1e-4f);
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_infinite_yoyo_keeps_running_until_killed_and_kill_stops_at_once()
    {
        using var f = new HostFixture();
        var fade = new Fade { Alpha = 1f };
        var completed = false;
        var tween = fade.TweenAlpha(0.3f, 0.2f).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => completed = true);
        // 10.1 s is 50.5 cycles of 0.2 s, so the kill comes in the middle of a cycle, where a jump
        // to either end would change the alpha.
        f.StepSeconds(10.1f);
        Assert.True(tween.IsActive);
        Assert.InRange(fade.Alpha, 0.3f, 1f);
        var alpha = fade.Alpha;
        tween.Kill();
        f.Step(5);
        Assert.Equal(alpha, fade.Alpha);
        Assert.False(completed);
        Assert.Equal(0, f.Host.Tweens.RunningCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var completed = 0;
        var tween = obj.Transform.TweenMove(new Vector3(5, 0, 0), 3f).OnComplete(() => completed++);
        // Three frames are 0.05 s of a 3 s move, so only the kill can bring the object to its
        // target.
        f.Step(3);
        tween.Kill(complete: true);
        // The second call meets a tween that has already ended and must not run the callback
        // again.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.Position);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_sequence_appends_after_and_joins_alongside_reading_each_start_when_it_begins()
    {
        using var f = new HostFixture();
        var icon = new SceneObject("icon");
        var other = new SceneObject("other");
        var done = new List<string>();
        // The joined move shares the first 0.3 s with the scale it follows, so the length is 0.3 +
        // 0.1 + 0.2 = 0.6 s.
        var sequence = Tweens.Sequence(icon)
            .Append(icon.Transform.TweenScale(2f, 0.3f).OnComplete(() => done.Add("grow")))
            .Join(other.Transform.TweenMove(new Vector3(3, 0, 0), 0.3f))
            .Append(icon.Transform.TweenScale(1.5f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.2f);
        sequence.OnComplete(() => done.Add("sequence"));
        Assert.Equal(0.6f, sequence.Duration, 1e-5f);

        f.StepSeconds(0.3f);
        Assert.Equal(2f, icon.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(3f, other.Transform.Position.X, 1e-4f);
        Assert.Equal(new[] { "grow" }, done);
        f.StepSeconds(0.05f);
        // Half of the way from 2 to 1.5. Had the second scale read its start when the sequence was
        // built, it would run from 1 and stand at 1.25 here.
        Assert.Equal(1.75f, icon.Transform.LocalScale.X, 1e-3f);
        f.StepSeconds(0.15f);
        Assert.Equal(1.5f, icon.Transform.LocalScale.X, 1e-4f);
        // At 0.5 s the last child has been over for 0.1 s; the trailing interval alone keeps the
        // sequence active until 0.6 s.
        Assert.True(sequence.IsActive);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "grow", "sequence" }, done);
        Assert.Equal(0, f.Host.Tweens.RunningCount);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_children_back()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var sequence = Tweens.Sequence()
            .Append(obj.Transform.TweenMove(new Vector3(1, 0, 0), 0.5f))
            .Append(obj.Transform.TweenMove(new Vector3(1, 1, 0), 0.5f));
        sequence.SetLoops(2, LoopMode.Yoyo);
        // The children take 0.5 s each, so the forward cycle ends here. The way back undoes them
        // in reverse order: first the rise in Y, then the move in X.
        f.StepSeconds(1f);
        AssertNear(new Vector3(1, 1, 0), obj.Transform.Position);
        f.StepSeconds(0.5f);
        AssertNear(new Vector3(1, 0, 0), obj.Transform.Position);
        f.StepSeconds(0.5f);
        AssertNear(Vector3.Zero, obj.Transform.Position);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var completed = false;
        obj.Transform.TweenJump(new Vector3(2, 0, 0), 1f, 1, 1f).OnComplete(() => completed = true);
        var inSequence = new SceneObject("inSequence");
        Tweens.Sequence(inSequence).Append(inSequence.Transform.TweenScale(3f, 1f)).OnComplete(() => completed = true);
        // Both tweens last 1 s, so their objects are destroyed half-way. The second after that
        // goes beyond the time at which they would have completed.
        f.StepSeconds(0.5f);
        obj.Destroy();
        inSequence.Destroy();
        f.StepSeconds(1f);
        Assert.False(completed);
        Assert.Equal(0, f.Host.Tweens.RunningCount);
        Assert.Empty(f.LogSink.Entries);
    }

    [Fact]
    public void A_failing_completion_callback_is_logged_and_the_others_run()
    {
        using var f = new HostFixture();
        var calls = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Callbacks add up on one tween. The throwing one comes first, to show that it holds up
        // neither the next callback of its own tween nor the other tween.
        a.Transform.TweenMove(Vector3.One, 0.1f)
            .OnComplete(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => calls.Add("a second"));
        b.Transform.TweenMove(Vector3.One, 0.1f).OnComplete(() => calls.Add("b"));
        f.StepSeconds(0.2f);
        Assert.Equal(new[] { "a second", "b" }, calls);
        var error = Assert.Single(f.LogSink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("boom", error.Message);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(4, 0f)]
    [InlineData(1, 0.5f)]
    public void Punch_scale_swings_out_and_returns_to_the_original_scale(int vibrato, float elasticity)
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.TweenPunchScale(new Vector3(0.2f), 0.3f, vibrato, elasticity).SetEase(Ease.Linear);
        var max = 0f;
        var min = float.MaxValue;
        // 18 frames cover the 0.3 s exactly, so the loop sees the whole swing and the last frame
        // is the end of the tween.
        for (var i = 0; i < 18; i++)
        {
            f.Step();
            max = MathF.Max(max, obj.Transform.LocalScale.X);
            min = MathF.Min(min, obj.Transform.LocalScale.X);
        }
        // The punch adds 0.2 to a scale of 2, so 2.2 is the ceiling. The floor of 2.1 leaves room
        // for frames that miss the crest.
        Assert.InRange(max, 2.1f, 2.2f);
        // Elasticity limits the swing to the other side: with 1 the scale may drop to 1.8, with
        // 0.5 to 1.9, and with 0 it may not go below 2.
        Assert.True(min >= 2f - 0.2f * elasticity - 1e-4f, $"swung down to {min}");
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// Values at t = 0.5: out-quad gives 1 - 0.5 * 0.5 = 0.75, in-quad 0.25, and in-out-cubic 4 *
    /// 0.125 = 0.5. The null row leaves SetEase out, so it sees the default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    public void The_default_ease_is_out_quad(Ease? ease, float valueAtHalfTime)
    {
        using var f = new HostFixture();
        var value = 0f;
        var tween = Tweens.Float(null, 0f, 1f, 1f, v => value = v);
        if (ease is { } e) tween.SetEase(e);
        f.StepSeconds(0.5f);
        Assert.Equal(valueAtHalfTime, value, 1e-4f);
    }

    [Fact]
    public void An_alpha_tween_starts_from_the_current_alpha()
    {
        using var f = new HostFixture();
        // Starting at neither 0 nor 1 shows where the start comes from: half-way from 0.4 is 0.2,
        // while an assumed start of 1 would give 0.5.
        var fade = new Fade { Alpha = 0.4f };
        var tween = fade.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        f.StepSeconds(0.5f);
        Assert.Equal(0.2f, fade.Alpha, 1e-4f);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, fade.Alpha);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        using var f = new HostFixture();
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.Float(null, 0f, 1f, 0.5f, v => scaled = v);
        Tweens.Float(null, 0f, 1f, 0.5f, v => unscaled = v).SetUnscaled();
        // Set after both tweens were made, so the scale has to be read while they run and not when
        // they are created.
        f.Host.Time.TimeScale = 0f;
        f.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void KillAll_stops_the_tweens_of_one_object_only()
    {
        using var f = new HostFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.TweenMove(Vector3.One, 1f);
        a.Transform.TweenScale(2f, 1f);
        b.Transform.TweenMove(Vector3.One, 1f);
        // Comes before the first step, so the object must still be exactly where it began; a kill
        // that completed its tweens would put it at One.
        f.Host.Tweens.KillAll(a);
        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_changes_nothing_once_the_state_serves_another_tween()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var old = obj.Transform.TweenMove(Vector3.One, 0.1f);
        f.StepSeconds(0.2f);
        Assert.True(old.IsComplete);

        var next = obj.Transform.TweenMove(new Vector3(4, 0, 0), 0.5f); // takes the pooled state back
        old.Kill();
        // If the stale handle still reached the shared state, the endless loop would keep the new
        // tween from completing and the callback would leave an error in the log. The checks below
        // look for both.
        old.SetLoops(-1).SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(old.IsActive);
        // The same handle reported true above; it stops doing so once its state belongs to the
        // next tween.
        Assert.False(old.IsComplete);
        Assert.NotEqual(old, next);
        Assert.True(next.IsActive);
        f.StepSeconds(0.5f);
        Assert.True(next.IsComplete);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
        Assert.Empty(f.LogSink.Entries);
        // A default handle was never given a tween, and must still answer and accept a kill
        // without throwing.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void Tweens_made_and_ended_again_and_again_allocate_nothing_once_pooled()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var landed = new List<int> { Capacity = 64 };
        void Round(int i)
        {
            var t = obj.Transform;
            // The static lambda gets the list as state, so no closure is allocated for each call.
            t.TweenJump(new Vector3(i, 0, 0), 1f, 1, 0.1f).OnComplete(static l => l.Add(1), landed);
            Tweens.Sequence(obj).Append(t.TweenScale(2f, 0.05f)).Append(t.TweenScale(1f, 0.05f));
            // Killed at once, so the path that returns a state without playing it is measured too.
            t.TweenRotate(new Vector3(0, 90 * i, 0), 0.1f).Kill();
            // Outlasts the 0.1 s tweens, so their states are back in the pool before the next
            // round asks for them.
            f.StepSeconds(0.2f);
        }
        Round(0); // compiles every path
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 20; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, landed.Count);
    }
}
