/*
 * Records what calling code can observe of a window or an explosion as a list of text lines, and
 * demands that a reused copy gives the same list as a fresh one. Trace runs a window through two
 * shows, ExplosionTrace runs an explosion past its lifetime, and both write their observations
 * through a local Note. The variants differ only in the preparation before the recording. Since
 * the fresh run supplies the expected list, a separate Contains check makes sure that this run
 * really ended as destroyed.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;
using Vantrel.UI.Windows;
using Xunit;

namespace Vantrel.Tests.GameWindows;

/// <summary>
/// Windows and copies that are reused (built ahead, or put away and taken again) look to the code holding them exactly
/// as fresh ones that are destroyed when they end: presence, finds, the factory, handlers added by callers and signals.
/// </summary>
public class WindowReuseTests
{
    public enum Use
    {
        Fresh,
        /// <summary>
        /// Made by Reserve before the trace starts, so the first Create can take a copy that was
        /// never shown.
        /// </summary>
        BuiltAhead,
        /// <summary>
        /// Shown and hidden once before the trace starts, so Create gets back a copy that has
        /// already been used.
        /// </summary>
        PutAwayAfterAShow,
    }

    /// <summary>
    /// Ties each window name to a Trace with its type filled in, so that the theory can pass names
    /// and needs no reflection.
    /// </summary>
    private static readonly Dictionary<string, Func<Use, List<string>>> Windows = new()
    {
        [nameof(IngameOverlay)] = Trace<IngameOverlay>,
        [nameof(GoldCountOverlay)] = Trace<GoldCountOverlay>,
        [nameof(GoldRewardOverlay)] = Trace<GoldRewardOverlay>,
        [nameof(ProhibitedItemsListPopup)] = Trace<ProhibitedItemsListPopup>,
        [nameof(ItemSelectedHelpOverlay)] = Trace<ItemSelectedHelpOverlay>,
        [nameof(ItemApprovedWrongOverlay)] = Trace<ItemApprovedWrongOverlay>,
    };

    public static TheoryData<string, Use> Reuses()
    {
        var data = new TheoryData<string, Use>();
        foreach (var window in Windows.Keys) data.Add(window, Use.BuiltAhead);
        data.Add(nameof(ItemApprovedWrongOverlay), Use.PutAwayAfterAShow); // the one reusable window
        return data;
    }

    [Theory]
    [MemberData(nameof(Reuses))]
    public void A_reused_window_is_seen_as_a_fresh_one_that_is_destroyed_when_it_closes(string window, Use use)
    {
        var fresh = Windows[window](Use.Fresh);
        Assert.Contains("closed: exists False, get null, by type 0, child by name False, own component False", fresh);
        Assert.Equal(fresh, Windows[window](use));
    }

    /// <summary>
    /// What code holding a window of type T sees through two shows: its presence, the factory's answers, finds by type
    /// and by name, the window signals and the handlers it added to the first window, in order.
    /// </summary>
    private static List<string> Trace<T>(Use use) where T : WindowBase<T>
    {
        using var level = IngameOverlayTests.Level(WindowsFixture.Type("Knife"));
        var trace = new List<string>();
        level.Bus.Subscribe<WindowBase<T>.OpeningSignal>(_ => trace.Add("opening signal"));
        level.Bus.Subscribe<WindowBase<T>.OpenedSignal>(_ => trace.Add("opened signal"));
        level.Bus.Subscribe<WindowBase<T>.ClosingSignal>(_ => trace.Add("closing signal"));
        level.Bus.Subscribe<WindowBase<T>.ClosedSignal>(_ => trace.Add("closed signal"));
        if (use == Use.BuiltAhead) level.Windows.Reserve<T>(1);
        if (use == Use.PutAwayAfterAShow)
        {
            level.Windows.Create<T>().Hide();
            level.StepSeconds(0.5f);
            // The bus subscriptions above have already recorded this first show; dropping those
            // lines lets the trace start like the others.
            trace.Clear();
        }
        level.Step();

        void Note(string when, T? held)
        {
            var listed = level.Windows.Get<T>();
            var byType = level.Scene.Roots.Count(r => r.GetComponent<T>() is not null);
            // Looks up the first child by its own name. It is false for null and for a window with
            // no children, and also for a put-away one, whose children Find must not give.
            var child = held is { Transform.ChildCount: > 0 } && held.Transform.Find(held.Transform.GetChild(0).Name) is not null;
            trace.Add($"{when}: exists {held.Exists()}, get {(listed is null ? "null" : ReferenceEquals(listed, held) ? "held" : "other")}, " +
                      $"by type {byType}, child by name {child}, own component {held?.GetComponent<T>() is not null}");
        }

        Note("before", null);
        var window = level.Windows.Create<T>();
        Note("created", window);
        trace.Add("get or create gives it: " + ReferenceEquals(window, Extensions.GetOrCreateWindow<T>(level.Windows)));
        // These handlers belong to this show. In the fresh run the second window is another object
        // without them, so a reused one must have lost them before its second show.
        window.Opening += () => trace.Add("caller opening");
        window.Opened += () => trace.Add("caller opened");
        window.Closing += () => trace.Add("caller closing");
        window.Closed += () => trace.Add("caller closed");
        level.StepSeconds(0.5f);
        window.Hide();
        Note("hiding", window);
        level.StepSeconds(0.5f);
        Note("closed", window);

        var second = Extensions.GetOrCreateWindow<T>(level.Windows);
        Note("second", second);
        level.StepSeconds(0.5f);
        second.Hide();
        level.StepSeconds(0.5f);
        Note("second closed", second);
        // In a reused run both variables may hold the same object, so the first is noted after the
        // second has closed, when neither may seem to exist.
        Note("first after the second closed", window);
        trace.Add("errors: " + string.Join(" | ", level.Errors));
        return trace;
    }

    [Fact]
    public void A_reused_explosion_is_seen_as_a_fresh_copy_that_is_destroyed_after_its_lifetime()
    {
        var fresh = ExplosionTrace(reused: false);
        Assert.Contains("ended: exists False, by name 0, flash False, bursts 0", fresh);
        Assert.Equal(fresh, ExplosionTrace(reused: true));
    }

    private const float ExplosionSeconds = 3f;

    /// <summary>What code holding an explosion sees over its life: presence, finds by name and type, what it plays.</summary>
    private static List<string> ExplosionTrace(bool reused)
    {
        using var level = new WindowsFixture();
        var template = level.Host.Content!.LoadTemplate("Effects/Explosion");
        SceneObject explosion;
        if (reused)
        {
            var pool = new CopyPool(level.Container, template, ahead: 1);
            // Uses the pool's copy for a full lifetime; 0.1 s later it is back, and the Take below
            // hands it out a second time.
            pool.Take(ExplosionSeconds);
            level.StepSeconds(ExplosionSeconds + 0.1f);
            explosion = pool.Take(ExplosionSeconds);
        }
        else
        {
            // Spends the same time as the other branch, so that both traces start at the same
            // point of the level's run.
            level.StepSeconds(ExplosionSeconds + 0.1f);
            explosion = level.Container.Instantiate(template);
            explosion.Destroy(ExplosionSeconds);
        }
        var bursts = new List<ParticleBurst>();
        var trace = new List<string>();

        void Note(string when)
        {
            var byName = level.Scene.Roots.Count(r => r.Name == explosion.Name && r.Exists());
            // Refills the shared list. Inactive children are included, yet an ended explosion must
            // give none.
            explosion.GetComponentsInChildren(bursts, includeInactive: true);
            trace.Add($"{when}: exists {explosion.Exists()}, by name {byName}, flash {explosion.Transform.Find("Flash") is not null}, " +
                      $"bursts {bursts.Count}");
            foreach (var burst in bursts)
            {
                // Three decimals make positions comparable as text; a dash stands for a burst with
                // no particles.
                var first = burst.Particles.Length > 0 ? burst.Particles[0].Position.ToString("F3") : "-";
                trace.Add($"  {burst.SceneObject.Name}: alive {burst.AliveCount}, first at {first}");
            }
            trace.Add($"  sound playing {explosion.GetComponent<AudioSource>()?.IsPlaying}");
        }

        Note("taken");
        level.Step();
        Note("first frame");
        level.StepSeconds(0.5f);
        Note("half a second");
        // With the frame and the half second before, this is over 3.5 s after taking, beyond the 3
        // s lifetime.
        level.StepSeconds(ExplosionSeconds);
        Note("ended");
        trace.Add("errors: " + string.Join(" | ", level.Errors));
        return trace;
    }
}
