/*
 * Checks that a delayed call takes the same number of frames whichever part of the frame it was
 * scheduled from. Each case schedules a call from one Moment, steps 30 frames and compares the
 * frame counts noted at scheduling and at running. Scheduler supplies the hooks inside the frame
 * update and the fixed step.
 */
using System.Numerics;
using Core;
using Vantrel.Engine;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Core.Routines;

public class DelayedCallTimingTests
{
    public enum Moment { BetweenFrames, FrameUpdate, FixedStep, FingerDown }

    /// <summary>Runs a scheduling action once, from its frame update or its fixed step.</summary>
    private sealed class Scheduler : Component
    {
        public Action? OnUpdate;
        public Action? OnFixed;

        protected override void OnFrameUpdate() => RunOnce(ref OnUpdate);
        protected override void OnFixedStep() => RunOnce(ref OnFixed);

        private static void RunOnce(ref Action? action)
        {
            // Cleared before it is invoked, so the action runs once even if several fixed steps
            // fall in one frame, and it may set a new action itself.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    // At 1/60 s a frame, 0.26 s have passed after 16 frames (15 give 0.25 s).
    public static TheoryData<Moment, float, int> Cases()
    {
        var data = new TheoryData<Moment, float, int>();
        foreach (var moment in Enum.GetValues<Moment>())
        {
            data.Add(moment, 0f, 1);
            data.Add(moment, 0.26f, 16);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_delayed_call_counts_its_delay_from_the_frame_after_it_was_scheduled(Moment moment, float delay, int framesLater)
    {
        using var f = new HostFixture();
        var scheduler = new SceneObject("scheduler").AddComponent<Scheduler>();
        // Lets the scheduler start up and the frame count move on before anything is scheduled.
        f.Step(3);
        int? scheduledIn = null, ranIn = null, ranWithinCall = null;
        void Schedule()
        {
            scheduledIn = f.Host.Time.FrameCount;
            CoroutineRunner.CallWithDelay(delay, () => ranIn = f.Host.Time.FrameCount);
            // Read straight after scheduling: a value here would mean that the callback ran inside
            // CallWithDelay.
            ranWithinCall = ranIn;
        }

        switch (moment)
        {
            case Moment.BetweenFrames: Schedule(); break;
            case Moment.FrameUpdate: scheduler.OnUpdate = Schedule; break;
            case Moment.FixedStep: scheduler.OnFixed = Schedule; break;
            case Moment.FingerDown:
                f.Host.Fingers.FingerDown += _ => Schedule();
                f.Host.Fingers.Press(1, new Vector2(10, 10));
                break;
        }
        f.Step(30);

        Assert.NotNull(scheduledIn);
        Assert.Null(ranWithinCall);
        // If the callback never ran, ranIn is null, so the difference is null and the comparison
        // fails.
        Assert.Equal(framesLater, ranIn - scheduledIn);
    }
}
