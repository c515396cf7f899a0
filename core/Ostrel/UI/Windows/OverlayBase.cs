namespace Vantrel.Ostrel.UI.Windows;

/// <summary>A base for overlays that share one set of window signal types.</summary>
public abstract class OverlayBase : WindowBase<OverlayBase>
{
}
