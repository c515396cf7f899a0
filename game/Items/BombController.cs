using Vantrel.Engine;

namespace Vantrel;

/// <summary>On a dangerous item: its warning light, hidden until the close-up switches it on.</summary>
[ContentType]
public sealed class BombController : Component
{
    [Designer, Required] private SceneObject _light = null!;

    protected override void OnCreated() => _light.SetActive(false);

    public void EnableLightBlinking() => _light.SetActive(true);
}
