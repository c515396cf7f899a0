/*
 * Makes a frame update, a routine step and a signal receiver throw, each placed ahead of a healthy
 * one, and checks that the healthy one still runs and the error is logged. HostFixture supplies
 * the host and the log sink, and Step drives the frames; the signal bus runs on Fire alone, with
 * the host's log passed in.
 */
using System.Collections;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine;

/// <summary>An exception inside any engine callback is logged and the next callback runs normally.</summary>
public class CallbackIsolationTests
{
    private sealed class Thrower : Component
    {
        public int Updates;

        protected override void OnFrameUpdate()
        {
            // Counted before the throw, so three updates also prove that a component isn't
            // switched off after failing.
            Updates++;
            throw new InvalidOperationException("update failed");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void OnFrameUpdate() => Updates++;
    }

    private sealed class Signal;

    [Fact]
    public void A_failing_frame_step_does_not_stop_other_components()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("o");
        var thrower = obj.AddComponent<Thrower>();
        var counter = obj.AddComponent<Counter>();
        f.Step(3);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, f.LogSink.Count("InvalidOperationException: update failed"));
    }

    [Fact]
    public void A_failing_routine_step_ends_that_routine_only()
    {
        using var f = new HostFixture();
        var owner = new SceneObject("o").AddComponent<Counter>();
        var steps = 0;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        IEnumerator Healthy()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var failing = owner.StartRoutine(Failing());
        owner.StartRoutine(Healthy());
        f.Step(3);
        Assert.False(failing.IsRunning);
        // One step inside StartRoutine, up to the first yield, and one in each of three frames.
        // The failing routine gets past its own yield in the first frame, throws there and isn't
        // resumed, hence the single log entry.
        Assert.Equal(4, steps);
        Assert.Equal(1, f.LogSink.Count("InvalidOperationException: routine failed"));
    }

    [Fact]
    public void A_failing_signal_receiver_does_not_stop_the_others()
    {
        using var f = new HostFixture();
        var bus = new SignalBus(f.Host.Log);
        bus.DeclareSignal<Signal>();
        var received = new List<string>();
        // Subscribed first, so the other two receivers come after the throw.
        bus.Subscribe<Signal>(_ => throw new InvalidOperationException("receiver failed"));
        bus.Subscribe<Signal>(_ => received.Add("callback"));
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(bus.GetStream<Signal>(), _ => received.Add("stream"));
        bus.Fire(new Signal());
        Assert.Equal(new[] { "callback", "stream" }, received);
        Assert.Equal(1, f.LogSink.Count("InvalidOperationException: receiver failed"));
    }
}
