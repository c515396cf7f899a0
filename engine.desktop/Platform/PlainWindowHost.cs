using System.Numerics;

namespace Vantrel.Engine.Desktop;

/// <summary>A system the game knows nothing native of: no display check, no work area, the mouse polled.</summary>
internal class PlainWindowHost : IWindowHost
{
    public virtual string Name => "other (raylib only)";

    public virtual DisplayProbe ProbeDisplay(bool keepOpen) => default;

    public virtual void ExitOnDisplayLoss()
    {
    }

    public virtual void SilenceAudioLibrary()
    {
    }

    public virtual WorkArea? PrimaryWorkArea() => null;

    public virtual IInputSource? HookMouse(Vector2 cursor) => null;
}
