using System.Collections;

namespace Vantrel.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: injection (from content or when added by code),
/// <see cref="OnCreated"/> (once, when the object is first active), <see cref="OnEnabled"/>/<see cref="OnDisabled"/>, <see cref="OnStarted"/> (before the
/// first update), the per-frame steps, and <see cref="OnDestroyed"/>. Per-frame steps run only for types that
/// override them.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private List<IDisposable>? _lifetime;
    internal List<Routine>? Routines;

    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive; // created, enabled and in an active hierarchy
    internal bool StartQueued;
    internal byte UpdateSlot, LateSlot, FixedSlot;
    internal ComponentTypeInfo? Info;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    // The engine's own way to the host: game code takes the services it needs by injection.
    internal EngineHost Host => SceneObject.Host;

    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The designer's enabled flag. A disabled component gets no per-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsLive;

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnFrameUpdate()
    {
    }

    protected virtual void OnLateFrameUpdate()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeStarted() => OnStarted();
    internal void InvokeFrameUpdate() => OnFrameUpdate();
    internal void InvokeLateFrameUpdate() => OnLateFrameUpdate();
    internal void InvokeFixedStep() => OnFixedStep();
    internal void InvokeDestroyed() => OnDestroyed();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Ties a disposable (usually a subscription) to this component: disposed when it is destroyed.</summary>
    public void AddToLifetime(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }
        (_lifetime ??= new List<IDisposable>()).Add(disposable);
    }

    /// <summary>Starts a routine; its first step runs within this call, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Starts a routine that nobody holds, on a pooled routine object: with a reused enumerator it allocates nothing.
    /// It runs as <see cref="StartRoutine"/>'s would and stops when this component is deactivated or destroyed.
    /// </summary>
    public void RunPooledRoutine(IEnumerator routine) => Host.Routines.StartPooled(this, routine);

    /// <summary>Makes the list of this component's running routines ahead, so that its first routine in play allocates none.</summary>
    protected void ReserveRoutines(int count) => Routines ??= new List<Routine>(count);

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of scaled time, as a routine of this
    /// component: never within this call, and dropped if the component is destroyed or its object deactivated first.
    /// </summary>
    public void CallAfter(float seconds, Action action) => Host.Routines.CallWithDelay(this, seconds, new StateCallback(action));

    /// <summary>As <see cref="CallAfter(float, Action)"/>, handing <paramref name="state"/> to the action: with a
    /// static lambda or a cached delegate the call allocates nothing.</summary>
    public void CallAfter<TState>(float seconds, Action<TState> action, TState state) where TState : class =>
        Host.Routines.CallWithDelay(this, seconds, StateCallback.With(action, state));

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Removes this component from its object, with its destruction step.</summary>
    public void Destroy() => Lifecycle.DestroyComponent(this);

    internal void DisposeLifetime(EngineHost host)
    {
        if (_lifetime is null) return;
        for (var i = 0; i < _lifetime.Count; i++)
        {
            try
            {
                _lifetime[i].Dispose();
            }
            catch (Exception e)
            {
                host.Log.Exception(e, this);
            }
        }
        _lifetime.Clear();
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
