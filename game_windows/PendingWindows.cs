// Placeholders for the two windows still being finished on the windows branch; that branch replaces this file.
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

[ContentType]
public sealed class ProhibitedItemsListPopup : WindowBase<ProhibitedItemsListPopup>;

[ContentType]
public sealed class IngameOverlay : WindowBase<IngameOverlay>;
