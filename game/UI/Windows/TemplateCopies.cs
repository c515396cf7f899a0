using Vantrel.Engine;

namespace Vantrel.UI.Windows;

/// <summary>Copies of a window's inactive element templates, made through the window's container.</summary>
internal static class TemplateCopies
{
    /// <summary>Copies <paramref name="template"/> as the last child of <paramref name="parent"/> and activates the copy.</summary>
    public static SceneObject CopyInto(Container container, SceneObject template, Transform parent)
    {
        var copy = container.Instantiate(template, parent);
        Activate(copy);
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, inactive until <see cref="Activate"/>.</summary>
    public static SceneObject CopyInactive(Container container, SceneObject template, Transform parent) =>
        container.Instantiate(template, parent, active: false);

    /// <summary>Makes a copy the last child of its parent and active, as <see cref="CopyInto"/> leaves it.</summary>
    public static void Activate(SceneObject copy)
    {
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
    }
}
