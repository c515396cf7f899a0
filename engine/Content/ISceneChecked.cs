namespace Vantrel.Engine;

/// <summary>
/// A component that checks what it needs of the rest of its scene (other objects, their wiring, the scene's
/// installers), where <see cref="IContentChecked"/> checks only its own values. The loader calls it once the
/// scene file is built without errors, before the scene is injected; in --validate and on every load alike.
/// </summary>
public interface ISceneChecked
{
    void CheckScene(SceneCheck check);
}
