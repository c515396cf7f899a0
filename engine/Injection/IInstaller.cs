namespace Vantrel.Engine;

/// <summary>Adds bindings to a container while its context is set up.</summary>
public interface IInstaller
{
    void InstallBindings(Bindings bindings);
}

/// <summary>An installer that is a component of the scene, with designer-set fields.</summary>
public abstract class SceneInstaller : Component, IInstaller
{
    public abstract void InstallBindings(Bindings bindings);
}
