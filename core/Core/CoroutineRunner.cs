using System.Collections;
using Vantrel.Engine;

namespace Core;

/// <summary>
/// The one persistent routine runner: routines and delayed calls of code that is not a component, or that
/// must outlive the scene that started them.
/// </summary>
[ContentType]
public sealed class CoroutineRunner : Component
{
    // Per thread, so that hosts on different test threads each have their own runner.
    [ThreadStatic] private static CoroutineRunner? _instance;

    [Inject] private EngineLog _log = null!;
    [Inject] private SceneRegistry _scenes = null!;

    /// <summary>The registered runner, created (and kept across scene loads) on first use.</summary>
    public static CoroutineRunner Instance
    {
        get
        {
            if (!_instance.Exists() || !_instance.SceneObject.IsOnCurrentHost)
            {
                _instance = null;
                var obj = new SceneObject("CoroutineRunner");
                var runner = obj.AddComponent<CoroutineRunner>();
                _instance = runner;
                runner._scenes.MakePersistent(obj);
            }
            return _instance;
        }
    }

    /// <summary>The scenes of the runner's host, for a static service whose routine runs on the runner (a level load).</summary>
    public SceneRegistry Scenes => _scenes;

    /// <summary>The log of the runner's host, for the same services.</summary>
    public EngineLog Log => _log;

    /// <summary>Starts a routine on the runner; its first step runs within this call.</summary>
    public static Routine RunCoroutine(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Runs the action once after the given seconds of scaled game time, on a later frame at the earliest.</summary>
    public static void CallWithDelay(float delay, Action action) => Instance.CallAfter(delay, action);

    /// <summary>As <see cref="CallWithDelay(float, Action)"/>, handing <paramref name="state"/> to the action (no closure).</summary>
    public static void CallWithDelay<TState>(float delay, Action<TState> action, TState state) where TState : class =>
        Instance.CallAfter(delay, action, state);

    protected override void OnCreated()
    {
        if (_instance.Exists() && !ReferenceEquals(_instance, this))
        {
            _log.Error("WTF CoroutineRunner is already present.", this);
            SceneObject.Destroy();
        }
    }
}
