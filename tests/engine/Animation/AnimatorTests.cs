/*
 * Checks how an Animator plays its controller: transitions, clips that turn, move or scale
 * objects, root motion, events, damped floats and the errors a bad controller asset gives. A test
 * makes a HostFixture first, builds its objects, then advances time either with animator.Update,
 * which plays a stretch in one call, or with the fixture's Step and StepSeconds, which run frames.
 * Suitcase and Character load the game's controllers through GameControllers, so tests that use
 * them also depend on the state names, timings and angles in the content. Other controllers are
 * built in code or written as JSON.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Engine.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Clip events find these methods by name, so renaming one means changing the AddEvent calls
    /// too. Calls keeps the order, and "hit:a" shows that the parameter arrived.
    /// </summary>
    public sealed class EventProbe : Component
    {
        public readonly List<string> Calls = new();
        public void Hit(string parameter) => Calls.Add("hit:" + parameter);
        public void Ping() => Calls.Add("ping");
        public void Fail(string parameter) => throw new InvalidOperationException("bad event " + parameter);
    }

    /// <summary>
    /// Its Fail takes no parameter, while EventProbe's takes one: the same "Fail" event has to
    /// reach both forms, and this one must run even though the other throws.
    /// </summary>
    public sealed class SecondProbe : Component
    {
        public readonly List<string> Calls = new();
        public void Fail() => Calls.Add("fail reached");
    }

    private const string OpenTrigger = "OpenTrigger";
    private const string CloseTrigger = "CloseTrigger";
    private const string JumpAwayTrigger = "JumpAwayTrigger";

    /// <summary>
    /// The lid hangs under the object with the animator because curves find their target by its
    /// name below that object, so "Lid" has to match the path in the controller's clip.
    /// </summary>
    private static (SceneObject Suitcase, Transform Lid, Animator Animator) Suitcase(HostFixture f)
    {
        var suitcase = new SceneObject("Suitcase");
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(suitcase.Transform);
        var animator = suitcase.AddComponent<Animator>();
        animator.ControllerAsset = GameControllers.Load(f.Host, GameControllers.SuitcaseLid);
        return (suitcase, lid.Transform, animator);
    }

    /// <summary>A character root with a model child that carries the animator and a "Body" beneath it.</summary>
    private static (SceneObject Root, SceneObject Model, SceneObject Body, Animator Animator) Character(HostFixture f, string controller)
    {
        var root = new SceneObject("Person");
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var animator = model.AddComponent<Animator>();
        animator.ControllerAsset = GameControllers.Load(f.Host, controller);
        return (root, model, body, animator);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 90
    /// degrees apart gives 0.707, whose arc cosine is 45 degrees, doubled to 90. Abs is needed
    /// because q and -q are the same rotation, and the clamp because rounding can lift the product
    /// just over 1, where Acos returns NaN.
    /// </summary>
    private static float AngleTo(Transform t, Vector3 euler) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(t.LocalRotation, MathUtil.FromEulerDegrees(euler))), 0f, 1f)) * 2f * MathUtil.RadToDeg;

    [Fact]
    public void A_trigger_takes_its_transition_and_the_clip_turns_the_child_over_frames()
    {
        using var f = new HostFixture();
        var (_, lid, animator) = Suitcase(f);
        f.Step();
        Assert.Equal("Closed", animator.CurrentStateName);
        animator.SetTrigger(OpenTrigger);
        f.StepSeconds(0.25f);
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet(OpenTrigger));
        // Half of the -110 degree swing. The lid is still turning here, so 3 degrees are allowed,
        // against 0.01 once it rests.
        Assert.True(AngleTo(lid, new Vector3(-55f, 0, 0)) < 3f);
        f.StepSeconds(0.5f);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.True(AngleTo(lid, new Vector3(-110f, 0, 0)) < 0.01f);
    }

    [Theory]
    [InlineData(OpenTrigger, "Open", -110f)]
    [InlineData(CloseTrigger, "Closed", 0f)]
    public void Update_runs_the_transition_and_the_clip_through_within_the_call(string trigger, string state, float angle)
    {
        using var f = new HostFixture();
        var (_, lid, animator) = Suitcase(f);
        // Starts from an angle that neither row expects, so a lid the clip never wrote to can't
        // pass.
        lid.LocalEulerAngles = new Vector3(-30f, 0, 0);
        // Closing needs an open lid first: from Closed the same trigger would take the Closed ->
        // Closed transition, and the way back from Open would go untested.
        if (trigger == CloseTrigger)
        {
            animator.SetTrigger(OpenTrigger);
            animator.Update(5f);
        }
        animator.SetTrigger(trigger);
        // One call of 5 s has to consume the trigger, play the clip to its end and go on to the
        // resting state.
        animator.Update(5f);
        Assert.Equal(state, animator.CurrentStateName);
        Assert.True(AngleTo(lid, new Vector3(angle, 0, 0)) < 0.01f);
        Assert.False(animator.IsTriggerSet(trigger));
    }

    [Fact]
    public void A_trigger_that_no_transition_uses_stays_set_until_reset()
    {
        using var f = new HostFixture();
        var (_, _, animator) = Suitcase(f);
        animator.SetTrigger(CloseTrigger); // consumed by Closed -> Closed
        animator.Update(0.1f);
        Assert.False(animator.IsTriggerSet(CloseTrigger));

        var plain = new SceneObject("plain").AddComponent<Animator>();
        plain.Controller = new AnimatorController().AddTrigger("Unused").AddState("Idle");
        plain.SetTrigger("Unused");
        plain.Update(1f);
        Assert.True(plain.IsTriggerSet("Unused"));
        plain.ResetTrigger("Unused");
        Assert.False(plain.IsTriggerSet("Unused"));

        // The controller declares no "Speed", so each call misses. Assert.Single needs exactly one
        // match: three misses must log one warning, or a call made in each frame would flood the
        // log.
        for (var i = 0; i < 3; i++) plain.SetFloat("Speed", 1f, 0.1f, HostFixture.Frame);
        var warning = Assert.Single(f.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("has no float parameter 'Speed'", warning.Message);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 90f)]
    [InlineData(false, 90f)]
    public void Root_curves_move_the_object_from_its_pose_only_with_root_motion_while_child_curves_always_apply(bool rootMotion, float yaw)
    {
        using var f = new HostFixture();
        var (person, model, _, animator) = Character(f, GameControllers.Passenger);
        // Not zero, so that a curve which replaces the position instead of adding to it is caught.
        var rest = new Vector3(0.2f, 0f, 0.3f);
        model.Transform.LocalPosition = rest;
        model.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(model.Transform);
        // The extra curve goes into the loaded clip before the first frame runs and gives it a
        // child to animate next to its root curves.
        var jump = animator.ControllerAsset!.Controller.States.Single(s => s.Name == "JumpAway").Clip!;
        jump.AddCurve("Hat", AnimatedProperty.ScaleY, new AnimationCurve.Key(0, 1), new AnimationCurve.Key(0.8f, 2));
        animator.ApplyRootMotion = rootMotion;

        animator.SetTrigger(JumpAwayTrigger);
        f.StepSeconds(0.4f);
        Assert.Equal(rootMotion ? 0.5f : 0f, model.Transform.LocalPosition.Y, 0.02f);
        f.StepSeconds(2.6f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // The jump goes 1.5 along the model's own X axis, so the offset is turned by the yaw it
        // started with. At yaw 0 the end is (0.2, 0, 0.3) + (1.5, 0, 0) = (1.7, 0, 0.3).
        var aside = Vector3.Transform(new Vector3(1.5f, 0, 0), MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));
        var expected = rootMotion ? rest + aside : rest;
        Assert.True(Vector3.Distance(expected, model.Transform.LocalPosition) < 1e-4f, $"{model.Transform.LocalPosition}");
        Assert.True(AngleTo(model.Transform, new Vector3(0, rootMotion ? yaw + 90f : yaw, 0)) < 0.01f);
        Assert.Equal(2f, hat.Transform.LocalScale.Y, 1e-4f);
        // Root motion moves the object that carries the animator, here the model, and leaves its
        // parent where it was.
        Assert.Equal(Vector3.Zero, person.Transform.Position);
    }

    [Fact]
    public void Root_motion_of_a_loop_adds_up_over_cycles_in_one_update()
    {
        using var f = new HostFixture();
        var walker = new SceneObject("Walker");
        var clip = new AnimationClip("Stride", loop: true)
            .AddCurve("", AnimatedProperty.PositionZ, new AnimationCurve.Key(0, 0), new AnimationCurve.Key(1f, -1f));
        var animator = walker.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState("Stride", clip);
        animator.ApplyRootMotion = true;
        // Two whole cycles of -1 and half of a third give -2.5. Sampling the curve at the wrapped
        // time alone would give -0.5.
        animator.Update(2.5f);
        Assert.Equal(-2.5f, walker.Transform.LocalPosition.Z, 1e-3f);
        // Turning root motion off must not pull the object back: the clip runs on and the position
        // stays.
        animator.ApplyRootMotion = false;
        animator.Update(1f);
        Assert.Equal(-2.5f, walker.Transform.LocalPosition.Z, 1e-3f);
    }

    [Fact]
    public void Events_reach_public_methods_by_name_with_or_without_the_parameter_and_failures_are_logged()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var probe = obj.AddComponent<EventProbe>();
        var second = obj.AddComponent<SecondProbe>();
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var childProbe = child.AddComponent<EventProbe>();
        var clip = new AnimationClip("Loop", loop: true) { Length = 1f }
            .AddEvent(0.25f, "Hit", "a")
            .AddEvent(0.5f, "Fail", "x")
            .AddEvent(0.75f, "Ping")
            .AddEvent(0.8f, "Nobody");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState("Loop", clip);

        // 2.3 s cover two loops and 0.3 s of a third: "Hit" fires at 0.25, 1.25 and 2.25, "Fail"
        // at 0.5 and 1.5, "Ping" at 0.75 and 1.75. That makes five recorded calls on the probe and
        // two failures.
        animator.Update(2.3f);
        Assert.Equal(new[] { "hit:a", "ping", "hit:a", "ping", "hit:a" }, probe.Calls);
        Assert.Equal(new[] { "fail reached", "fail reached" }, second.Calls);
        // Events go to components on the animator's own object, not to its children.
        Assert.Empty(childProbe.Calls);
        Assert.Equal(2, f.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("bad event x")));

        // A receiver replaced by another of the same count is found anew.
        probe.Destroy();
        var replacement = obj.AddComponent<SecondProbe>();
        second.Destroy();
        obj.AddComponent<EventProbe>();
        // The clock goes from 2.3 to 2.6 s and passes just the "Fail" at 2.5, so the new
        // SecondProbe records one call. Receivers remembered from before would still be the
        // destroyed components.
        animator.Update(0.3f);
        Assert.Equal(new[] { "fail reached" }, replacement.Calls);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.5f)]
    public void An_event_at_the_start_of_a_state_fires_when_it_is_entered(float eventTime, float advance)
    {
        using var f = new HostFixture();
        var obj = new SceneObject("obj");
        var probe = obj.AddComponent<EventProbe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddTrigger("Go").AddState("Idle")
            .AddState("Act", new AnimationClip("Act") { Length = 1f }.AddEvent(eventTime, "Ping"));
        animator.Controller.AddTransition("Idle", "Act").WhenTrigger("Go");
        animator.SetTrigger("Go");
        // This update takes the transition and enters Act. With the event at 0 the ping is due on
        // entry, and the following update of 0 s must not repeat it. With the event at 0.5 the
        // second update runs to about 1.52 s, past the clip's end at 1 s; a clip that wrapped
        // round would pass 0.5 twice and ping twice.
        animator.Update(1f / 60f);
        animator.Update(advance);
        Assert.Equal(new[] { "ping" }, probe.Calls);
    }

    [Fact]
    public void A_damped_float_approaches_its_target_smoothly_without_overshoot()
    {
        using var f = new HostFixture();
        var (_, _, _, animator) = Character(f, GameControllers.Soldier);
        var previous = 0f;
        for (var i = 0; i < 30; i++)
        {
            animator.SetFloat("Speed", 2f, 0.1f, HostFixture.Frame);
            var value = animator.GetFloat("Speed");
            // Strictly rising and not above 2 for 30 frames: the damping may close in on the
            // target but not reach it early, stall or pass it.
            Assert.True(value > previous && value <= 2f, $"frame {i}: {value}");
            if (i == 0) Assert.InRange(value, 0.01f, 1f);
            previous = value;
        }
        Assert.Equal(2f, previous, 0.02f);
        animator.SetFloat("Speed", 0.5f);
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(GameControllers.Passenger, 0.25f, 0.05f)]
    [InlineData(GameControllers.Soldier, 0.2f, 0.06f)]
    public void The_walk_bob_follows_the_speed_float(string controller, float peakTime, float peak)
    {
        using var f = new HostFixture();
        var (_, _, body, animator) = Character(f, controller);
        animator.SetFloat("Speed", 1f);
        f.StepSeconds(peakTime);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(peak, body.Transform.LocalPosition.Y, 0.005f);
        animator.SetFloat("Speed", 0f);
        // One frame is enough to leave Walk, and the body must be back at exactly 0, with no
        // tolerance.
        f.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, body.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(true, "On")]
    [InlineData(false, "Off")]
    public void Bool_conditions_choose_the_state(bool value, string expected)
    {
        using var f = new HostFixture();
        var animator = new SceneObject("obj").AddComponent<Animator>();
        var controller = new AnimatorController().AddBool("Lit").AddState("Off").AddState("On");
        controller.AddTransition("Off", "On").WhenBool("Lit", true);
        controller.AddTransition("On", "Off").WhenBool("Lit", false);
        animator.ControllerAsset = new AnimatorControllerAsset { Controller = controller };
        // Both rows go to On first. The controller starts in Off, so without this the "Off" row
        // would pass with no transition taken. Updates of 0 s are enough, as these conditions
        // don't need time to pass.
        animator.SetBool("Lit", true);
        animator.Update(0f);
        animator.SetBool("Lit", value);
        animator.Update(0f);
        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(value, animator.GetBool("Lit"));
    }

    [Fact]
    public void A_controller_with_names_that_do_not_match_is_a_content_error_naming_file_and_field()
    {
        using var f = new Content.ContentFixture()
            .Write("Animation/Broken.asset.json", """
                { "type": "AnimatorControllerAsset", "fields": { "Controller": {
                  "Parameters": [ { "Name": "Go", "Kind": "Trigger" }, { "Name": "Go", "Kind": "Float" } ],
                  "DefaultState": "Missing",
                  "States": [ { "Name": "Idle", "SpeedParameter": "Go" } ],
                  "Transitions": [
                    { "From": "Idle", "To": "Run", "Conditions": [ { "Parameter": "Go", "Mode": "Greater" } ] },
                    { "From": "Idle", "To": "Idle" } ] } } }
                """);
        var store = f.Open();
        // The load gathers the six mistakes into one exception instead of stopping at the first.
        // "Go" is declared as a trigger and again as a float, and the messages treat it as not a
        // float, so the first declaration is the one that counts.
        var error = Assert.Throws<ContentException>(() => store.LoadAsset<AnimatorControllerAsset>("Animation/Broken"));
        var messages = error.Errors.Select(f.Text).ToList();
        Assert.All(messages, m => Assert.StartsWith("content/Animation/Broken.asset.json", m));
        Assert.Contains(messages, m => m.Contains("field 'Controller.Parameters[1].Name': parameter 'Go' is declared twice"));
        Assert.Contains(messages, m => m.Contains("field 'Controller.DefaultState': no state 'Missing'"));
        Assert.Contains(messages, m => m.Contains("field 'Controller.States[0].SpeedParameter'"));
        Assert.Contains(messages, m => m.Contains("field 'Controller.Transitions[0].To': no state 'Run'"));
        Assert.Contains(messages, m => m.Contains("field 'Controller.Transitions[0].Conditions[0].Parameter': 'Go' is not a float parameter"));
        Assert.Contains(messages, m => m.Contains("field 'Controller.Transitions[1]': a transition needs a condition or an exit time"));
        Assert.Equal(6, messages.Count);
    }

    [Fact]
    public void An_animator_on_an_object_inactive_at_its_scene_s_load_is_built_with_the_load_not_when_first_shown()
    {
        using var content = new ContentFixture();
        // The lamp is inactive and has no child "Bulb" on purpose: the report of the missing
        // object is the sign that the clip has been bound.
        content.Write("Scenes/Lamp.scene.json", """
            { "objects": [ { "name": "Lamp", "active": false, "components": [ { "type": "Animator", "fields": { "Controller": {
                "States": [ { "Name": "Blink", "Clip": { "Name": "Blink", "Loop": true, "Curves": [
                    { "Path": "Bulb", "Property": "ScaleX", "Curve": { "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 0.5, "Value": 0 } ] } } ] } } ] } } } ] } ] }
            """).Open("Scenes/Lamp");
        var lamp = content.Host.Scenes.LoadImmediately(0).Roots.Single();
        // Building binds the clip, which reports the object it lacks: at the load, before any frame or show.
        Assert.Equal(1, content.Log.Messages().Count(m => m.Contains("animates missing object 'Bulb'")));
        lamp.SetActive(true);
        content.Host.Frame(1f / 60f);
        // Still one report: showing the lamp must use the animator built at the load, not bind the
        // clip again.
        Assert.Equal(1, content.Log.Messages().Count(m => m.Contains("animates missing object 'Bulb'")));
        Assert.Equal("Blink", lamp.GetComponent<Animator>()!.CurrentStateName);
    }
}
