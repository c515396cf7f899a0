using Vantrel.Engine;

namespace Vantrel.UI.Windows;

/// <summary>Copies of a window's inactive element templates, made through the window's container.</summary>
internal static class TemplateCopies
{
    /// <summary>Copies <paramref name="template"/> as the last child of <paramref name="parent"/> and activates the copy.</summary>
    public static SceneObject CopyInto(Container container, SceneObject template, Transform parent)
    {
        var copy = container.Instantiate(template, parent);
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
        return copy;
    }
}
