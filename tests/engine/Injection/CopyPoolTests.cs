/*
 * Checks how a CopyPool hands out copies of a template and takes them back when their lifetime
 * ends. Template builds an object whose child carries a probe, and the probe's list of calls shows
 * the order of lifecycle and reset. With a reusable probe, copies are built ahead, switched off
 * after use and handed out again; with a plain one, a use gets a fresh copy that is destroyed.
 * Time passes through the fixture's steps, so a copy's end is reached by stepping past its
 * lifetime.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Injection;

public class CopyPoolTests
{
    private const float Lifetime = 0.5f;

    /// <summary>Records its lifecycle; reusable, it also records being reset.</summary>
    private class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreated() => Calls.Add("created");
        protected override void OnEnabled() => Calls.Add("enabled");
        /// <summary>
        /// The frame number shows in which frame the start ran, and that a reused copy starts anew.
        /// </summary>
        protected override void OnStarted() => Calls.Add("started " + Host.Time.FrameCount);
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    private sealed class ReusableProbe : Probe, IReusableComponent
    {
        public void ResetForReuse() => Calls.Add("reset");
    }

    private static SceneObject Template<T>(HostFixture f) where T : Probe, new()
    {
        // The template stands in a scene of its own, apart from the test scene whose roots are
        // checked for copies.
        var template = new SceneObject("Effect", f.Host.Scenes.CreateScene("Templates"));
        new SceneObject("Child", template.Scene!).Transform.SetParent(template.Transform);
        // The probe sits on the child, so the tests also show that reset and lifecycle reach below
        // the copy's root.
        template.Transform.GetChild(0).SceneObject.AddComponent<T>();
        return template;
    }

    // Read past the presence tests: a put-away copy's components are absent to finds.
    private static Probe ProbeOf(SceneObject copy) => copy.Transform.GetChild(0).SceneObject.Components.OfType<Probe>().Single();

    [Fact]
    public void Copies_built_ahead_wait_unstarted_are_taken_as_fresh_ones_and_start_again_each_time_after_being_put_away()
    {
        using var f = new HostFixture();
        // A second root gives the checks for the last place something to compare with.
        new SceneObject("Other");
        var pool = new CopyPool(f.Host.Injection.Project, Template<ReusableProbe>(f), ahead: 2);
        Assert.Equal(2, pool.Copies.Count);
        Assert.All(pool.Copies, c => Assert.False(c.ActiveSelf));
        Assert.All(pool.Copies, c => Assert.False(c.Exists())); // absent, as a destroyed copy is
        Assert.All(pool.Copies, c => Assert.Equal(["reset"], ProbeOf(c).Calls)); // room made, nothing created or started
        f.Step();

        var frame = f.Host.Time.FrameCount;
        var copy = pool.Take(Lifetime);
        Assert.Same(copy, f.Scene.Roots[^1]); // where a fresh copy lands
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copy.Exists());
        Assert.NotNull(copy.GetComponentInChildren<Probe>());
        f.Step();
        // Creation and enabling come before the start, which runs in the step after Take: a count
        // of 1 at Take gives "started 2".
        Assert.Equal(["reset", "created", "enabled", $"started {frame + 1}"], ProbeOf(copy).Calls);

        // 0.5 s is 30 frames; with the step above, 31 have passed since Take.
        f.StepSeconds(Lifetime);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.Exists());
        Assert.False(ProbeOf(copy).Exists());
        Assert.Null(copy.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(["disabled", "reset"], ProbeOf(copy).Calls[^2..]);

        // Moves the first root to the end, so the next check passes just when Take puts the reused
        // copy last again.
        f.Scene.Roots[0].Transform.SetAsLastSibling();
        frame = f.Host.Time.FrameCount;
        Assert.Same(copy, pool.Take(Lifetime));
        Assert.Same(copy, f.Scene.Roots[^1]);
        f.Step();
        Assert.Equal(["enabled", $"started {frame + 1}"], ProbeOf(copy).Calls[^2..]);
        Assert.Equal(2, pool.Copies.Count);
    }

    [Fact]
    public void More_copies_at_once_than_built_ahead_get_fresh_ones_that_are_kept_and_reused_too()
    {
        using var f = new HostFixture();
        var pool = new CopyPool(f.Host.Injection.Project, Template<ReusableProbe>(f), ahead: 2);
        // The third Take finds both prepared copies in use, so the pool builds one more and keeps
        // it.
        var first = new[] { pool.Take(Lifetime), pool.Take(Lifetime), pool.Take(Lifetime) };
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(3, pool.Copies.Count);

        f.StepSeconds(Lifetime + 2 * HostFixture.Frame);
        Assert.All(first, c => Assert.False(c.ActiveSelf || c.IsDestroyed));
        var second = new[] { pool.Take(Lifetime), pool.Take(Lifetime), pool.Take(Lifetime) };
        // Compared as sets, since the order in which copies come back is not part of the rule.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        Assert.Equal(3, pool.Copies.Count);
    }

    [Fact]
    public void A_template_with_a_component_that_cannot_be_reset_gets_a_fresh_copy_per_use_destroyed_after_its_lifetime()
    {
        using var f = new HostFixture();
        var pool = new CopyPool(f.Host.Injection.Project, Template<Probe>(f), ahead: 2);
        // For a template that cannot be reset, the pool builds nothing ahead, although two were
        // asked for.
        Assert.Empty(pool.Copies);

        var first = pool.Take(Lifetime);
        var second = pool.Take(Lifetime);
        Assert.NotSame(first, second);
        // Fetched while the copy is alive, so that its calls can be read after the destruction.
        var probe = ProbeOf(first);
        f.StepSeconds(Lifetime + HostFixture.Frame);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal("destroyed", probe.Calls[^1]);
        Assert.NotSame(first, pool.Take(Lifetime));
        Assert.Empty(pool.Copies);
    }
}
