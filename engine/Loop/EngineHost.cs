using System.Diagnostics;
using R3;

namespace Vantrel.Engine;

/// <summary>
/// One running engine: time, log, random, scenes, physics, input, UI, tweens and the frame loop.
/// Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
/// <remarks>
/// The frame, in order:
/// 1. fixed steps: physics-step ticks and component fixed steps, then the physics world steps and reports
///    trigger enter/stay/exit and contacts;
/// 2. input: the game keys, finger down/up notifications, then pointer events on the canvas;
/// 3. update: start steps, component updates (animators and navigation agents among them), per-frame ticks,
///    routines, tweens;
/// 4. late update, then the after-the-frame's-updates ticks and the canvas layout;
/// 5. deferred destruction, then the scene loads and unloads that completed;
/// 6. draw, by the window (window mode only).
/// </remarks>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? _current;

    // Objects to destroy, or to put away for reuse, after a delay (room for the effects a level has going at once).
    private readonly List<(SceneObject Obj, Deadline Wait, bool PutAway)> _delayedDestroys = new(16);
    private float _fixedAccumulator;

    static EngineHost()
    {
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
        {
            if (_current is { } host) host.Log.Exception(e);
            else Console.Error.WriteLine(e);
        });
    }

    public EngineHost(int seed = 0)
    {
        Time = new GameTime();
        Log = new EngineLog(Time);
        Random = new GameRandom(seed);
        Objects = new ObjectRegistry();
        Updates = new UpdateLists(this);
        Routines = new RoutineScheduler(this);
        FixedStepFrames = new EngineFrameProvider(this, "fixed step");
        UpdateFrames = new EngineFrameProvider(this, "update");
        AfterUpdateFrames = new EngineFrameProvider(this, "after updates");
        Ticks = new TickStreams(FixedStepFrames, UpdateFrames, AfterUpdateFrames);
        MakeCurrent();
        Scenes = new SceneRegistry(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld();
        Keys = new GameKeys();
        Fingers = new Fingers(this);
        Ui = new UiSystem(this);
        Tweens = new TweenRunner(this);
        Audio = new AudioSystem(this);
        Cameras = new CameraRegistry(this);
        Injection = new InjectionRoot(this);
    }

    /// <summary>
    /// Loads content from the given root: the build list, scenes on request, templates and assets; checked by the
    /// game's build rules, when given.
    /// </summary>
    public ContentStore UseContent(string root, IBuildRules? rules = null)
    {
        var content = new ContentStore(this, root) { BuildRules = rules };
        Content = content;
        content.SceneInjector = Injection.SetUpScene;
        Scenes.Builder = content.BuildScene;
        UseBuildList(content.LoadBuildList());
        return content;
    }

    /// <summary>Takes a build list's scenes as the build order and applies its physics settings.</summary>
    public void UseBuildList(BuildListFile buildList)
    {
        buildList.Physics.ApplyTo(Physics);
        Scenes.SetBuildList(buildList.Scenes);
    }

    /// <summary>The host of the calling thread.</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static EngineHost? CurrentOrNull => _current;

    /// <summary>True when this is the host of the calling thread (a thread runs one host at a time).</summary>
    public bool IsCurrent => ReferenceEquals(_current, this);

    public GameTime Time { get; }
    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public SceneRegistry Scenes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public Fingers Fingers { get; }
    public GameKeys Keys { get; }
    public UiSystem Ui { get; }
    public TweenRunner Tweens { get; }
    public AudioSystem Audio { get; }
    public CameraRegistry Cameras { get; }

    /// <summary>A problem shown over the game in the window (content that failed to load).</summary>
    public ErrorBanner ErrorBanner { get; } = new();

    /// <summary>The veil that fades the drawn frame between scenes.</summary>
    public ScreenCover ScreenCover { get; } = new();

    public InjectionRoot Injection { get; }
    public ContentStore? Content { get; private set; }
    public EngineFrameProvider FixedStepFrames { get; }
    public EngineFrameProvider UpdateFrames { get; }
    public EngineFrameProvider AfterUpdateFrames { get; }
    public TickStreams Ticks { get; }

    public Screen Screen { get; } = new();
    public RunSettings Settings { get; } = new();

    /// <summary>Screen (window) size in pixels, as <see cref="Screen"/> holds it.</summary>
    public int ScreenWidth
    {
        get => Screen.Width;
        set => Screen.Width = value;
    }

    public int ScreenHeight
    {
        get => Screen.Height;
        set => Screen.Height = value;
    }

    internal ObjectRegistry Objects { get; }
    internal UpdateLists Updates { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>How long the last <see cref="Frame"/> took, split into its fixed steps and the rest.</summary>
    public FrameTimings LastFrameTimings { get; private set; }

    /// <summary>
    /// What the last <see cref="Frame"/> allocated on its thread, by phase; a window opens the split before the frame
    /// (<see cref="FrameAllocations.Begin"/>) to add its own phases, else the frame opens and ends it itself.
    /// </summary>
    public FrameAllocations LastFrameAllocations { get; } = new();

    /// <summary>Live scene objects, for leak checks.</summary>
    public int LiveObjectCount => Objects.LiveCount;

    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>Work items registered on the three tick providers (subscriptions to tick streams).</summary>
    public int TickSubscriptionCount => FixedStepFrames.Count + UpdateFrames.Count + AfterUpdateFrames.Count;

    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of the given unscaled length in seconds.</summary>
    public void Frame(float unscaledDeltaSeconds)
    {
        MakeCurrent();
        var frameStart = Stopwatch.GetTimestamp();
        var split = LastFrameAllocations;
        var ownSplit = !split.IsOpen;
        if (ownSplit) split.Begin();
        else split.Mark(FramePhase.BeforeFrame);
        Time.BeginFrame(unscaledDeltaSeconds);
        Updates.RunStarts();
        split.Mark(FramePhase.Starts);

        // 1. Fixed steps.
        _fixedAccumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            FixedStep();
        }
        if (steps == 8) _fixedAccumulator = 0;
        var fixedEnd = Stopwatch.GetTimestamp();
        split.Mark(FramePhase.FixedSteps);

        // 2. Input.
        Guard(this, static h => h.Keys.ProcessFrame());
        split.Mark(FramePhase.Keys);
        Guard(this, static h => h.Fingers.ProcessFrame());
        split.Mark(FramePhase.Fingers);
        Guard(this, static h => h.Ui.ProcessPointers());
        split.Mark(FramePhase.Pointers);

        // 3. Update.
        Updates.RunStarts();
        split.Mark(FramePhase.Starts);
        Updates.RunUpdates();
        split.Mark(FramePhase.Updates);
        UpdateFrames.Run();
        split.Mark(FramePhase.UpdateTicks);
        Routines.Step();
        split.Mark(FramePhase.Routines);
        Guard(this, static h => h.Tweens.Update(h.Time.DeltaTime, h.Time.UnscaledDeltaTime));
        split.Mark(FramePhase.Tweens);

        // 4. Late update.
        Updates.RunLateUpdates();
        split.Mark(FramePhase.LateUpdates);
        AfterUpdateFrames.Run();
        split.Mark(FramePhase.AfterUpdateTicks);
        Guard(this, static h => h.Ui.Layout());
        split.Mark(FramePhase.Layout);

        // 5. Deferred destruction and completed scene operations.
        RunDelayedDestroys();
        Objects.RemovePending();
        Scenes.CompletePending();
        Objects.RemovePending();
        Updates.Compact();
        split.Mark(FramePhase.Removals);
        if (ownSplit) split.End();

        LastFrameTimings = new FrameTimings(steps,
            Stopwatch.GetElapsedTime(frameStart, fixedEnd).TotalMilliseconds,
            Stopwatch.GetElapsedTime(fixedEnd).TotalMilliseconds);
    }

    /// <summary>One physics step: ticks and component fixed steps, then the world steps.</summary>
    public void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            FixedStepFrames.Run();
            Updates.RunFixedSteps();
            if (Physics.AutoSimulate) Guard(this, static h => h.Physics.Step(h.Time.FixedDeltaTime));
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    internal void DestroyLater(SceneObject obj, float seconds, bool putAway = false) =>
        _delayedDestroys.Add((obj, Time.After(seconds), putAway));

    private void RunDelayedDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, wait, putAway) = _delayedDestroys[i];
            if (!Time.Reached(wait) && !obj.IsDestroyed) continue;
            _delayedDestroys.RemoveAt(i);
            if (putAway) obj.PutAway();
            else obj.Destroy();
        }
    }

    /// <summary>Runs a callback; an exception is logged and the caller goes on.</summary>
    public void Guard<T>(T state, Action<T> action)
    {
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            Log.Exception(e, state as EngineObject);
        }
    }

    public void Dispose()
    {
        MakeCurrent();
        Scenes.UnloadAll();
        Objects.RemovePending();
        Physics.Dispose();
        Audio.Dispose();
        Injection.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
