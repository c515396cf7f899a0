/*
 * Builds its rows when shown: Show reads the handler's prohibited types and AddRow copies the
 * template into the container for each, then fills in name and icon. Show clears nothing first, so
 * it counts on a container without earlier rows.
 */
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>Lists the level's prohibited item types, one row each with its name and icon.</summary>
[ContentType]
public sealed class ProhibitedItemsListPopup : WindowBase<ProhibitedItemsListPopup>
{
    /// <summary>
    /// Must match the child names in the row template, since AddRow finds the label and image by
    /// them.
    /// </summary>
    public const string NameChild = "name";
    public const string IconChild = "icon";

    [Inject] private SortItemsGameHandler _sortItemsGameHandler = null!;
    [Designer, Required] private Transform? _container;
    [Designer, Required] private SceneObject? _template;
    [Designer, Required] private SceneObject? _dangerousItem;
    [Inject] private Container _instantiator = null!;
    [Inject] private EngineLog _log = null!;

    /// <summary>The template's dangerous-item element; the popup itself does not use it.</summary>
    public SceneObject? DangerousItem => _dangerousItem;

    public override void Show()
    {
        base.Show();
        var types = _sortItemsGameHandler.ProhibitedItemTypes;
        for (var i = 0; i < types.Count; i++) AddRow(types[i]);
    }

    private void AddRow(ItemTypeAsset type)
    {
        // Each copy becomes the last child, so rows keep the order of the type list.
        var row = TemplateCopies.CopyInto(_instantiator, _template!, _container!).Transform;
        // A missing child or component is logged and the row stays, with its icon still tried.
        if (row.Find(NameChild)?.GetComponent<Text>() is { } label) label.Value = type.Name;
        else _log.Error($"ProhibitedItemsListPopup: the row template '{_template!.Name}' has no child '{NameChild}' with a Text.", this);
        if (row.Find(IconChild)?.GetComponent<Image>() is { } image) image.Sprite = type.Icon;
        else _log.Error($"ProhibitedItemsListPopup: the row template '{_template!.Name}' has no child '{IconChild}' with an Image.", this);
    }
}
