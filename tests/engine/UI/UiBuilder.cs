using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine.UI;

/// <summary>Small helpers to put canvases and elements together in tests.</summary>
internal static class UiBuilder
{
    public static RectTransform Canvas(int sortOrder = 0, float match = 0.5f)
    {
        var rt = RectTransform.Create("Canvas");
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = match;
        return rt;
    }

    /// <summary>An element with a raycast-target image, placed by its top-left corner in canvas units.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 topLeft, Vector2 size, bool image = true)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, topLeft, size);
        if (image) rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name, Vector2 inset = default)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, -2 * inset);
        return rt;
    }
}
