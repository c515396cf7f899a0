using System.Numerics;

namespace Vantrel.Engine;

/// <summary>Which way a <see cref="StackLayout"/> lines up its children.</summary>
public enum StackDirection
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Top to bottom.</summary>
    Vertical,
}

/// <summary>
/// Lines up the active child elements of its object in sibling order, each after the previous one's size plus
/// the spacing, starting at the padding. It sets only the children's anchored positions, once per frame after
/// the late update: children are expected to be anchored at the top-left corner; any pivot works.
/// </summary>
[ContentType]
public sealed class StackLayout : Component
{
    [Designer] public StackDirection Direction = StackDirection.Horizontal;
    [Designer, Range(-10000, 10000)] public float Spacing;
    [Designer, Range(-10000, 10000)] public Vector2 Padding;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var offset = 0f;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            var corner = Direction == StackDirection.Horizontal
                ? new Vector2(Padding.X + offset, Padding.Y)
                : new Vector2(Padding.X, Padding.Y + offset);
            var position = corner + child.Pivot * child.Size;
            if (child.AnchoredPosition != position) child.AnchoredPosition = position;
            offset += (Direction == StackDirection.Horizontal ? child.Size.X : child.Size.Y) + Spacing;
        }
    }

    protected override void OnLateFrameUpdate() => Arrange();
}
