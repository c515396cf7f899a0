using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Windows;

/// <summary>A window of the concrete type T, with its own four signal types on the signal bus.</summary>
public abstract class WindowBase<T> : WindowBase where T : WindowBase<T>
{
    [Inject] private SignalBus _signalBus = null!;

    protected SignalBus SignalBus => _signalBus;

    /// <summary>Fires the window signals on each phase; derived windows that override it call it first.</summary>
    protected override void OnCreated()
    {
        Opening += () => _signalBus.Fire(new OpeningSignal());
        Opened += () => _signalBus.Fire(new OpenedSignal());
        Closing += () => _signalBus.Fire(new ClosingSignal());
        Closed += () => _signalBus.Fire(new ClosedSignal());
    }

    // Structs: firing one allocates nothing.
    public readonly struct OpeningSignal;

    public readonly struct OpenedSignal;

    public readonly struct ClosingSignal;

    public readonly struct ClosedSignal;

    /// <summary>Declares the four window signals of T on the context's signal bus.</summary>
    public sealed class Installer : IInstaller
    {
        private readonly SignalBus _signalBus;

        public Installer(SignalBus signalBus) => _signalBus = signalBus;

        public void InstallBindings(Bindings bindings)
        {
            _signalBus.DeclareSignal<OpeningSignal>();
            _signalBus.DeclareSignal<OpenedSignal>();
            _signalBus.DeclareSignal<ClosingSignal>();
            _signalBus.DeclareSignal<ClosedSignal>();
        }
    }
}
