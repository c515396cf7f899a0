using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Windows;

/// <summary>Binds the context's window factory: one shared UiBuilder as IUiBuilder, made on first request.</summary>
[ContentType]
public sealed class UiBuilderInstaller : IInstaller
{
    public void InstallBindings(Bindings bindings) => bindings.BindSingle<UiBuilder>().AsSelfAndInterfaces();
}
