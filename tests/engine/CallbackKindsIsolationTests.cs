/*
 * Runs one theory over the kinds of callback by name. Arrange sets up two callbacks of a kind, the
 * first calling fail and the second count, and returns the action that makes them run; the test
 * calls it and compares the frames in which the two ran. Pair and Hooks serve the component hooks,
 * Zone and Item the trigger contacts, Steps the routines and Ticks the frame streams. Order
 * matters: the failing callback is registered first, so the counting one has to survive it.
 */
using System.Collections;
using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Tests.Engine.UI;
using Xunit;

namespace Vantrel.Tests.Engine;

/// <summary>
/// Every kind of callback the engine makes: a first callback of the kind throws, a second one of the same kind
/// follows. The throw is logged with its message, the second callback runs, and the frames go on.
/// </summary>
public class CallbackKindsIsolationTests
{
    /// <summary>A component whose every hook calls the action set for it.</summary>
    private sealed class Hooks : Component, ITriggerListener, IPointerDownHandler
    {
        /// <summary>
        /// Null means that the hook does nothing, so a case sets just the one it tests.
        /// </summary>
        public Action? Start, Update, Late, Fixed, Enter, Stay, Exit, PointerDown;

        protected override void OnStarted() => Start?.Invoke();
        protected override void OnFrameUpdate() => Update?.Invoke();
        protected override void OnLateFrameUpdate() => Late?.Invoke();
        protected override void OnFixedStep() => Fixed?.Invoke();
        public void OnTriggerEntered(Collider other) => Enter?.Invoke();
        public void OnTriggerStayed(Collider other) => Stay?.Invoke();
        public void OnTriggerExited(Collider other) => Exit?.Invoke();
        public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke();
    }

    /// <summary>
    /// The strings have to match the cases in Arrange; one without a case ends in its
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds() =>
    [
        "frame update", "fixed step", "late update", "start", "trigger enter", "trigger stay", "trigger exit",
        "trigger contact stream", "finger down", "finger up", "UI pointer", "routine step", "tween completion",
        "signal receiver", "R3 subscriber", "R3 operator", "update tick stream", "fixed-step tick stream",
        "after-updates tick stream",
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_throwing_callback_is_logged_with_its_message_and_the_next_one_runs(string kind)
    {
        using var f = new HostFixture();
        var message = kind + " failed";
        // -1 means not run yet, as a frame count may be 0. A callback can run more than once, and
        // only the first frame of each is kept, or later runs would blur the comparison.
        long failedIn = -1, nextRanIn = -1;
        Action fail = () =>
        {
            if (failedIn < 0) failedIn = f.Host.Time.FrameCount;
            throw new InvalidOperationException(message);
        };
        Action count = () =>
        {
            if (nextRanIn < 0) nextRanIn = f.Host.Time.FrameCount;
        };

        Arrange(f, kind, fail, count)();

        // At least one, not exactly one: a stay or tick callback can fail again in the second
        // frame.
        Assert.True(f.LogSink.Count("InvalidOperationException: " + message) >= 1, string.Join("\n", f.LogSink.Messages()));
        // The same frame is required, since a second callback that ran a frame late would mean the
        // throw had cut the first round short.
        Assert.True(failedIn >= 0 && nextRanIn == failedIn, $"the {kind} after the failing one ran in frame {nextRanIn}, not in frame {failedIn}");
        f.Step(2); // and the game goes on
    }

    /// <summary>Sets up a failing and then a counting callback of the kind; returns what makes them run.</summary>
    private static Action Arrange(HostFixture f, string kind, Action fail, Action count)
    {
        switch (kind)
        {
            case "frame update": Pair(h => h.Update = fail, h => h.Update = count); return () => f.Step();
            case "fixed step": Pair(h => h.Fixed = fail, h => h.Fixed = count); return () => f.Step();
            case "late update": Pair(h => h.Late = fail, h => h.Late = count); return () => f.Step();
            case "start": Pair(h => h.Start = fail, h => h.Start = count); return () => f.Step();
            case "trigger enter":
            {
                // The zone comes with an item inside, so hooks added to its object get their
                // contact without further setup.
                var zone = Zone(f);
                Pair(h => h.Enter = fail, h => h.Enter = count, zone.SceneObject);
                return () => f.Step(2);
            }
            case "trigger stay":
            {
                var zone = Zone(f);
                Pair(h => h.Stay = fail, h => h.Stay = count, zone.SceneObject);
                return () => f.Step(2);
            }
            case "trigger exit":
            {
                var zone = Zone(f);
                Pair(h => h.Exit = fail, h => h.Exit = count, zone.SceneObject);
                // Zone doesn't hand out its own item, so this case makes another that it can move
                // away.
                var item = Item();
                return () =>
                {
                    f.Step(2);
                    // The zone reaches 0.5 from the origin and the item 0.1 from its centre, so at
                    // x = 5 they are well apart. The steps before let the contact begin; without
                    // it there would be nothing to exit.
                    item.Transform.Position = new Vector3(5f, 0f, 0f);
                    f.Step(2);
                };
            }
            case "trigger contact stream":
            {
                var zone = Zone(f);
                zone.TriggerEntered().Subscribe(_ => fail());
                zone.TriggerEntered().Subscribe(_ => count());
                return () => f.Step(2);
            }
            case "finger down":
                f.Host.Fingers.FingerDown += _ => fail();
                f.Host.Fingers.FingerDown += _ => count();
                return () =>
                {
                    f.Host.Fingers.Press(0, new Vector2(10, 10));
                    f.Step();
                };
            case "finger up":
                f.Host.Fingers.FingerUp += _ => fail();
                f.Host.Fingers.FingerUp += _ => count();
                return () =>
                {
                    f.Host.Fingers.Press(0, new Vector2(10, 10));
                    f.Step();
                    f.Host.Fingers.Release(0);
                    f.Step();
                };
            case "UI pointer":
            {
                var button = UiBuilder.Box(UiBuilder.Canvas(), "Button", new Vector2(100, 100), new Vector2(200, 100));
                Pair(h => h.PointerDown = fail, h => h.PointerDown = count, button.SceneObject);
                return () =>
                {
                    f.Step();
                    f.Host.Fingers.Press(0, new Vector2(150, 150));
                    f.Step();
                };
            }
            case "routine step":
            {
                var owner = new SceneObject("Owner").AddComponent<Hooks>();
                owner.StartRoutine(Steps(fail));
                owner.StartRoutine(Steps(count));
                return () => f.Step(2);
            }
            case "tween completion":
            {
                var transform = new SceneObject("Moved").Transform;
                // Both tweens last 0.05 s, so they complete in the same frame, as the test
                // demands, and 0.2 s of frames is well past that.
                transform.TweenMove(Vector3.One, 0.05f).OnComplete(fail);
                transform.TweenMove(Vector3.One, 0.05f).OnComplete(count);
                return () => f.StepSeconds(0.2f);
            }
            case "signal receiver":
            {
                var bus = new SignalBus(f.Host.Log);
                bus.DeclareSignal<string>();
                bus.Subscribe<string>(_ => fail());
                bus.Subscribe<string>(_ => count());
                // Fire calls the receivers itself, with no frame in between, so both see the same
                // frame count.
                return () => bus.Fire("fired");
            }
            case "R3 subscriber":
            {
                // No log is passed in here, unlike with the signal bus, yet the error still has to
                // show in the host's log.
                var subject = new Subject<int>();
                subject.Subscribe(_ => fail());
                subject.Subscribe(_ => count());
                return () => subject.OnNext(1);
            }
            case "R3 operator":
            {
                var subject = new Subject<int>();
                // The throw comes from inside the operator, ahead of its empty subscriber; the
                // return just gives the lambda its result type.
                subject.Select(x =>
                {
                    fail();
                    return x;
                }).Subscribe(_ => { });
                subject.Where(_ => true).Subscribe(_ => count());
                return () => subject.OnNext(1);
            }
            case "update tick stream": return Ticks(f, f.Host.UpdateFrames, fail, count);
            case "fixed-step tick stream": return Ticks(f, f.Host.FixedStepFrames, fail, count);
            case "after-updates tick stream": return Ticks(f, f.Host.AfterUpdateFrames, fail, count);
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Two hook components on one object: the first set up to fail, the second to count.</summary>
    private static void Pair(Action<Hooks> first, Action<Hooks> second, SceneObject? on = null)
    {
        // Hooks are added in call order, which puts the failing one first. With no object given,
        // the two share a new one.
        on ??= new SceneObject("Hooked");
        first(on.AddComponent<Hooks>());
        second(on.AddComponent<Hooks>());
    }

    /// <summary>A trigger box at the origin with a free-floating item inside it.</summary>
    private static Collider Zone(HostFixture f)
    {
        var zone = new SceneObject("Zone").AddComponent<BoxCollider>();
        zone.Size = Vector3.One;
        zone.IsTrigger = true;
        Item();
        return zone;
    }

    private static SceneObject Item()
    {
        var item = new SceneObject("Item");
        item.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        // Without gravity the item stays inside the zone instead of falling out between steps.
        item.AddComponent<RigidBody>().UseGravity = false;
        return item;
    }

    private static IEnumerator Steps(Action step)
    {
        // Waits first, because a routine runs up to its first yield inside StartRoutine and the
        // throw would otherwise come during the setup, before the frames run.
        yield return null;
        step();
    }

    private static Action Ticks(HostFixture f, FrameProvider frames, Action fail, Action count)
    {
        // Both subscriptions tick with the given provider, so the provider alone decides at which
        // point of the frame the callbacks run.
        Observable.EveryUpdate(frames).Subscribe(_ => fail());
        Observable.EveryUpdate(frames).Subscribe(_ => count());
        return () => f.Step(2);
    }
}
