namespace Vantrel.Engine.Desktop;

/// <summary>macOS: raylib alone, the mouse polled.</summary>
internal sealed class MacWindowHost : PlainWindowHost
{
    public override string Name => "macOS";
}
