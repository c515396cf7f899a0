using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>The help window that teaches the gesture; its content is all in its template.</summary>
[ContentType]
public sealed class ItemSelectedHelpOverlay : WindowBase<ItemSelectedHelpOverlay>
{
}
