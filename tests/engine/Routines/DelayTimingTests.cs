using System.Collections;
using System.Numerics;
using Core;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Routines;

/// <summary>
/// Every delayed mechanism ends on the first frame by which its delay of scaled time has passed, counted from the
/// frame it was begun in, whatever part of that frame began it.
/// </summary>
public class DelayTimingTests
{
    public enum Moment { BetweenFrames, FixedStep, FingerDown, FrameUpdate, RoutineStep, LateUpdate }

    public enum Mechanism { CallAfter, RunnerCallWithDelay, RoutineWait, TimedDestroy, TimedPutAway }

    /// <summary>Runs a scheduling action once, from the part of the frame it is set for.</summary>
    private sealed class Scheduler : Component
    {
        public Action? OnUpdate;
        public Action? OnFixed;
        public Action? OnLate;
        public Action? OnRoutine;

        protected override void OnStarted() => StartRoutine(Steps());
        protected override void OnFrameUpdate() => RunOnce(ref OnUpdate);
        protected override void OnFixedStep() => RunOnce(ref OnFixed);
        protected override void OnLateFrameUpdate() => RunOnce(ref OnLate);

        private IEnumerator Steps()
        {
            while (true)
            {
                RunOnce(ref OnRoutine);
                yield return null;
            }
        }

        private static void RunOnce(ref Action? action)
        {
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>Tells the frame its object was destroyed or put away in.</summary>
    private sealed class Ending : Component, IReusableComponent
    {
        public Action? Ended;

        protected override void OnDestroyed() => Ended?.Invoke();
        protected override void OnDisabled() => Ended?.Invoke();

        public void ResetForReuse()
        {
        }
    }

    // At 1/60 s a frame: 0.1 s pass after 6 frames, 0.26 s after 16 (15 give 0.25 s), 1 s after 60, 1.5 s after 90,
    // 3 s after 180. A routine never resumes in the frame it began its wait in, so a delay of 0 ends in the next.
    private static readonly (float Delay, int Frames)[] Delays = [(0f, 1), (0.1f, 6), (0.26f, 16), (1f, 60), (1.5f, 90), (3f, 180)];

    public static TheoryData<Mechanism, Moment, float, int> Cases()
    {
        var data = new TheoryData<Mechanism, Moment, float, int>();
        foreach (var mechanism in Enum.GetValues<Mechanism>())
            foreach (var moment in Enum.GetValues<Moment>())
                foreach (var (delay, frames) in Delays)
                {
                    // A removal of 0 s happens in the frame's own deferred destruction.
                    if (delay == 0f && mechanism is Mechanism.TimedDestroy or Mechanism.TimedPutAway) continue;
                    data.Add(mechanism, moment, delay, frames);
                }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_delay_ends_on_the_first_frame_by_which_it_has_passed(Mechanism mechanism, Moment moment, float delay, int framesLater)
    {
        using var f = new HostFixture();
        var scheduler = new SceneObject("scheduler").AddComponent<Scheduler>();
        var target = new SceneObject("target").AddComponent<Ending>();
        f.Step(3);
        int? scheduledIn = null, endedIn = null, endedWithinCall = null;
        void End() => endedIn ??= f.Host.Time.FrameCount;
        target.Ended = End;
        void Schedule()
        {
            scheduledIn = f.Host.Time.FrameCount;
            switch (mechanism)
            {
                case Mechanism.CallAfter: scheduler.CallAfter(delay, End); break;
                case Mechanism.RunnerCallWithDelay: CoroutineRunner.CallWithDelay(delay, End); break;
                case Mechanism.RoutineWait: scheduler.StartRoutine(WaitThen(delay, End)); break;
                case Mechanism.TimedDestroy: target.SceneObject.Destroy(delay); break;
                case Mechanism.TimedPutAway: target.SceneObject.PutAway(delay); break;
            }
            endedWithinCall = endedIn;
        }

        switch (moment)
        {
            case Moment.BetweenFrames: Schedule(); break;
            case Moment.FixedStep: scheduler.OnFixed = Schedule; break;
            case Moment.FingerDown:
                f.Host.Fingers.FingerDown += _ => Schedule();
                f.Host.Fingers.Press(1, new Vector2(10, 10));
                break;
            case Moment.FrameUpdate: scheduler.OnUpdate = Schedule; break;
            case Moment.RoutineStep: scheduler.OnRoutine = Schedule; break;
            case Moment.LateUpdate: scheduler.OnLate = Schedule; break;
        }
        f.Step(framesLater + 5);

        Assert.NotNull(scheduledIn);
        Assert.Null(endedWithinCall);
        Assert.Equal(framesLater, endedIn - scheduledIn);
    }

    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(1.5f, 90)]
    [InlineData(3f, 180)]
    public void A_delay_late_in_a_long_run_still_ends_on_its_frame(float delay, int framesLater)
    {
        using var f = new HostFixture();
        var owner = new SceneObject("owner").AddComponent<Scheduler>();
        f.Step(60 * 60 * 60 * 3); // three hours of frames: a float clock would be off by whole frames here
        var scheduledIn = f.Host.Time.FrameCount;
        int? ranIn = null;
        owner.CallAfter(delay, () => ranIn = f.Host.Time.FrameCount);
        f.Step(framesLater + 5);
        Assert.Equal(framesLater, ranIn - scheduledIn);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.26f, 16)]
    [InlineData(1f, 60)]
    [InlineData(1.5f, 90)]
    public void A_tween_delay_ends_after_as_many_of_its_steps_as_it_lasts(float delay, int steps)
    {
        using var f = new HostFixture();
        var target = new SceneObject("target");
        f.Step();
        var completedAfter = 0;
        var stepsTaken = 0;
        var tween = Tweens.Float(target, 0f, 1f, 0f, static _ => { }).SetDelay(delay).OnComplete(() => completedAfter = stepsTaken);
        for (stepsTaken = 1; stepsTaken <= steps + 5 && tween.IsActive; stepsTaken++) f.Step();
        Assert.Equal(steps, completedAfter);
    }
}
