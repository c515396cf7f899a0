using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The transform of a UI element. Layout places it in its parent's rectangle from anchors, pivot, anchored
/// position and size delta, in canvas units; the canvas scales canvas units to screen pixels.
/// </summary>
/// <remarks>
/// Conventions: fractions (anchors, pivot) run from (0,0) at the top-left to (1,1) at the bottom-right; y grows
/// downwards. The local position of an element is its pivot relative to its parent's pivot, in canvas units, and
/// its world position is its pivot in screen pixels (z unused). Setting the position (for example from a tween)
/// changes <see cref="AnchoredPosition"/> so that layout keeps the element where it was put.
/// Setting any layout property recomputes this element at once; its children follow at the next layout pass
/// (after the late update) or at <see cref="ForceUpdate"/>.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private UiRect _rect = new(-50, -50, 100, 100);
    private bool _applying;

    /// <summary>Anchors as fractions of the parent rectangle (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; ApplyLayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; ApplyLayout(); }
    }

    /// <summary>The point of the own rectangle that the position refers to (0,0 top-left).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; ApplyLayout(); }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; ApplyLayout(); }
    }

    /// <summary>Size beyond the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; ApplyLayout(); }
    }

    /// <summary>The own rectangle in local canvas units, relative to the pivot (X = -pivot.x × width).</summary>
    public UiRect Rect => _rect;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>The rectangle on the screen in pixels: the bounds of the four world corners.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
                MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
                MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The nearest enabled canvas on this object or above it, or null.</summary>
    public Canvas? Canvas => UiSystem.CanvasAbove(this);

    /// <summary>Set while an enabled canvas on this object owns its rectangle (it covers the screen).</summary>
    internal Canvas? OwnCanvas { get; set; }

    /// <summary>Writes the four world corners (screen pixels): top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorld;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
    }

    /// <summary>Recomputes this element's ancestors, itself and everything beneath it now.</summary>
    public void ForceUpdate()
    {
        if (Parent is RectTransform parent) parent.UpdateAncestorsAndSelf();
        else if (Parent is not null) UiSystem.ApplyPlainCanvas(Parent);
        ApplyLayout();
        UiSystem.LayoutChildren(this);
    }

    /// <summary>Creates a scene object with a rect transform in the active scene, under the given parent.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var host = EngineHost.Current;
        var obj = new SceneObject(name, host, host.Scenes.ActiveScene, rect: true);
        var rt = (RectTransform)obj.Transform;
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        rt.ApplyLayout();
        return rt;
    }

    /// <summary>Sets all five layout properties at once.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        ApplyLayout();
    }

    /// <summary>Places this element in its parent's current rectangle (or as the screen, for a canvas root).</summary>
    internal void ApplyLayout()
    {
        if (Place()) MarkLayout(LayoutWork.Children);
    }

    /// <summary>
    /// Places this element as <see cref="ApplyLayout"/> does and says whether its rectangle changed, for the layout
    /// pass, which then places the children itself.
    /// </summary>
    internal bool Place()
    {
        if (OwnCanvas is { } canvas)
        {
            canvas.ApplyRoot();
            return false;
        }
        var reference = ComputeFromParent(out var size);
        var changed = SetRect(new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y));
        SetLocalXY(reference + _anchoredPosition);
        return changed;
    }

    /// <summary>Sets the rectangle of a canvas root (the screen in canvas units); its canvas marks the layout.</summary>
    internal void SetRootRect(UiRect rect) => _rect = rect;

    private bool SetRect(UiRect rect)
    {
        var changed = !rect.SameBits(_rect);
        _rect = rect;
        return changed;
    }

    internal void SetLocalXY(Vector2 xy)
    {
        var lp = LocalPosition;
        if (lp.X == xy.X && lp.Y == xy.Y) return;
        _applying = true;
        try
        {
            LocalPosition = new Vector3(xy.X, xy.Y, lp.Z);
        }
        finally
        {
            _applying = false;
        }
    }

    protected override void OnLocalPositionChanged()
    {
        if (_applying || OwnCanvas is not null) return;
        var reference = ComputeFromParent(out _);
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        MarkLayout(LayoutWork.Self); // the pass rounds the position through the anchored one, as it always did
    }

    protected override void OnParentChanged()
    {
        ApplyLayout();
        MarkLayout(LayoutWork.Self);
    }

    private void UpdateAncestorsAndSelf()
    {
        if (Parent is RectTransform parent) parent.UpdateAncestorsAndSelf();
        else if (Parent is not null) UiSystem.ApplyPlainCanvas(Parent);
        ApplyLayout();
    }

    /// <summary>The anchor reference point in the parent's local units, and the own size.</summary>
    private Vector2 ComputeFromParent(out Vector2 size)
    {
        var parent = UiSystem.ParentRect(Parent);
        var aMin = parent.PointAt(_anchorMin);
        var aMax = parent.PointAt(_anchorMax);
        var span = aMax - aMin;
        size = Vector2.Max(span + _sizeDelta, Vector2.Zero); // a size below zero is an empty rectangle
        return aMin + span * _pivot;
    }
}
