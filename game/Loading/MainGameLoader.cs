using System.Collections;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>In the boot scene: asks for level 0 one frame after it starts.</summary>
[ContentType]
public sealed class MainGameLoader : Component
{
    protected override void OnStarted() => StartRoutine(Boot());

    private static IEnumerator Boot()
    {
        yield return null;
        LevelManager.LoadLevel(0);
    }
}
