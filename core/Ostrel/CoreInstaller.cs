using Vantrel.Engine;

namespace Vantrel.Ostrel;

/// <summary>Installs the signal bus into its context's container; a scene's context lists it first.</summary>
[ContentType]
public sealed class CoreInstaller : IInstaller
{
    public void InstallBindings(Bindings bindings) => bindings.BindOwnedInstance(new SignalBus(bindings.Log));
}
