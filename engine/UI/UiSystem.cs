using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The canvases of a host: layout, hit tests, pointer events and the draw list.
/// </summary>
/// <remarks>
/// Draw order: canvases by ascending sort order (ties by the order they were enabled), and within a canvas
/// depth first, an object before its children and children in sibling order. Hit tests walk the same order
/// backwards, so the element drawn on top is hit. A raycast target is an enabled <see cref="Image"/> or
/// <see cref="Text"/> with RaycastTarget set, on an active object, whose screen rectangle holds the point,
/// and that no canvas group with BlocksRaycasts off encloses.
/// Layout runs after the late update and, when fingers are about, in the input phase before hit tests.
/// </remarks>
public sealed class UiSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<PointerState> _pointers = new(4);
    private readonly Stack<PointerState> _pointerPool = new(4);
    private readonly PointerEventData _event = new();
    private int _enableCounter;
    private int _dispatches;

    // The handlers' calls, made with the system: a lambda's delegate is otherwise made on its first call, in play.
    private readonly Action<(IPointerDownHandler Handler, PointerEventData Event)> _pointerDown = static s => s.Handler.OnPointerDown(s.Event);
    private readonly Action<(IPointerUpHandler Handler, PointerEventData Event)> _pointerUp = static s => s.Handler.OnPointerUp(s.Event);
    private readonly Action<(IPointerClickHandler Handler, PointerEventData Event)> _pointerClick = static s => s.Handler.OnPointerClick(s.Event);
    private readonly Action<(IPointerEnterHandler Handler, PointerEventData Event)> _pointerEnter = static s => s.Handler.OnPointerEnter(s.Event);
    private readonly Action<(IPointerExitHandler Handler, PointerEventData Event)> _pointerExit = static s => s.Handler.OnPointerExit(s.Event);

    // Two pointer states made ahead, so that play's presses allocate nothing.
    internal UiSystem(EngineHost host)
    {
        _host = host;
        _pointerPool.Push(new PointerState());
        _pointerPool.Push(new PointerState());
    }

    /// <summary>The enabled canvases in draw order (as of the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    // ---- Layout ----

    /// <summary>
    /// Lays out every canvas for the current screen size. Only what changed since the last pass is placed again
    /// (<see cref="LayoutWork"/>): the result is that of placing every element beneath every canvas, parents first.
    /// </summary>
    internal void Layout()
    {
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed) continue;
            canvas.ApplyRoot();
            LayoutMarked(canvas.Transform);
        }
    }

    /// <summary>
    /// Places the elements beneath <paramref name="parent"/> that wait for layout, and all of its children when its
    /// rectangle changed, leaving other canvases to themselves.
    /// </summary>
    private static void LayoutMarked(Transform parent)
    {
        var work = parent.LayoutWork;
        if ((work & (LayoutWork.Children | LayoutWork.Below)) == 0) return;
        parent.LayoutWork = LayoutWork.None;
        var all = (work & LayoutWork.Children) != 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child is RectTransform rt)
            {
                if (rt.OwnCanvas is not null) continue;
                if (all || (rt.LayoutWork & LayoutWork.Self) != 0)
                {
                    rt.LayoutWork &= ~LayoutWork.Self;
                    if (rt.Place()) rt.LayoutWork |= LayoutWork.Children;
                }
            }
            else if (LiveCanvasOn(child.SceneObject) is not null) continue;
            LayoutMarked(child);
        }
    }

    /// <summary>Places every element beneath <paramref name="parent"/>, leaving other canvases to themselves.</summary>
    internal static void LayoutChildren(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child is RectTransform rt)
            {
                if (rt.OwnCanvas is not null) continue;
                rt.ApplyLayout();
            }
            else if (LiveCanvasOn(child.SceneObject) is not null) continue;
            LayoutChildren(child);
        }
    }

    /// <summary>The rectangle children are laid out in: a rect's own, a canvas root's screen, else an empty one.</summary>
    internal static UiRect ParentRect(Transform? parent)
    {
        if (parent is RectTransform rt) return rt.Rect;
        if (parent is not null && LiveCanvasOn(parent.SceneObject) is { } canvas) return canvas.RootRect;
        return default;
    }

    /// <summary>Refreshes a canvas that sits on a plain (non-rect) transform.</summary>
    internal static void ApplyPlainCanvas(Transform t)
    {
        if (LiveCanvasOn(t.SceneObject) is { } canvas) canvas.ApplyRoot();
    }

    internal static Canvas? CanvasAbove(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (LiveCanvasOn(p.SceneObject) is { } canvas) return canvas;
        return null;
    }

    private static Canvas? LiveCanvasOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas { IsActiveAndEnabled: true } canvas) return canvas;
        return null;
    }

    // Few canvases; equal sort orders keep the order they were enabled in.
    private void SortCanvases() => StableSort.Sort(_canvases, Compare);

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    // ---- Hit tests ----

    /// <summary>Whether a raycast target lies under the screen point (pixels, top-left origin).</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The object of the topmost raycast target under the screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            GroupsAbove(canvas.Transform.Parent, out _, out _, out var blocks);
            if (!blocks) continue;
            var hit = HitTree(canvas.Transform, screenPoint, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? HitTree(Transform t, Vector2 point, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        if (!isRoot && t is RectTransform { OwnCanvas: not null }) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i), point, isRoot: false);
            if (hit is not null) return hit;
        }
        if (t is RectTransform rt && IsRaycastTarget(obj) && rt.WorldRect.Contains(point)) return obj;
        return null;
    }

    private static bool IsRaycastTarget(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true, RaycastTarget: true }:
                case Text { IsActiveAndEnabled: true, RaycastTarget: true }:
                    return true;
            }
        }
        return false;
    }

    /// <summary>Combines the enabled canvas groups on <paramref name="t"/> and above it.</summary>
    private static void GroupsAbove(Transform? t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = blocksRaycasts = true;
        for (var p = t; p is not null; p = p.Parent)
        {
            var components = p.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                interactable &= group.Interactable;
                blocksRaycasts &= group.BlocksRaycasts;
            }
        }
    }

    /// <summary>Every enabled canvas group on the object and above it lets its elements be used.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        GroupsAbove(t, out _, out var interactable, out _);
        return interactable;
    }

    // ---- Pointer events ----

    /// <summary>Delivers this frame's downs and ups in order, then enter/exit for where each finger is now.</summary>
    internal void ProcessPointers()
    {
        var fingers = _host.Fingers;
        var transitions = fingers.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var tr = transitions[i];
            if (tr.IsDown) PointerDown(tr.FingerId, tr.Position);
            else PointerUp(tr.FingerId, tr.Position);
        }
        // The fingers' own hits hold while no handler has run since they were taken.
        var hitsHold = transitions.Count == 0 && fingers.HitsCurrent;
        var dispatches = _dispatches;
        var active = fingers.Active;
        for (var i = 0; i < active.Count; i++)
        {
            var f = active[i];
            var state = FindPointer(f.Id);
            if (state is null) continue;
            var hit = hitsHold && dispatches == _dispatches ? f.UiHit : Raycast(f.ScreenPosition);
            UpdateHover(state, hit, f.ScreenPosition);
        }
    }

    private void PointerDown(int fingerId, Vector2 position)
    {
        var state = FindPointer(fingerId);
        if (state is null)
        {
            state = _pointerPool.Count > 0 ? _pointerPool.Pop() : new PointerState();
            state.Reset(fingerId);
            _pointers.Add(state);
        }
        var hit = Raycast(position);
        UpdateHover(state, hit, position);
        state.DownTarget = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerUpHandler>(hit);
        state.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        SetEvent(fingerId, position, hit);
        if (state.DownTarget is { } down)
            Dispatch(down, _pointerDown);
    }

    private void PointerUp(int fingerId, Vector2 position)
    {
        var state = FindPointer(fingerId);
        if (state is null) return;
        var hit = Raycast(position);
        SetEvent(fingerId, position, hit);
        if (state.DownTarget is { IsDestroyed: false } down)
            Dispatch(down, _pointerUp);
        if (state.ClickTarget is { IsDestroyed: false } click && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
        {
            SetEvent(fingerId, position, hit);
            Dispatch(click, _pointerClick);
        }
        UpdateHover(state, null, position);
        _pointers.RemoveReference(state);
        state.Reset(0);
        _pointerPool.Push(state);
    }

    /// <summary>Exits the elements the finger left and enters the ones it came over, up to their common ancestor.</summary>
    private void UpdateHover(PointerState state, SceneObject? hit, Vector2 position)
    {
        var old = state.Hovered;
        if (ReferenceEquals(old, hit)) return;
        state.Hovered = hit;
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (hit is not null && hit.Transform.IsChildOf(t)) break;
            if (t.IsDestroyed) continue;
            SetEvent(state.FingerId, position, hit);
            Dispatch(t.SceneObject, _pointerExit);
        }
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (old is { IsDestroyed: false } && old.Transform.IsChildOf(t)) break;
            SetEvent(state.FingerId, position, hit);
            Dispatch(t.SceneObject, _pointerEnter);
        }
    }

    private PointerState? FindPointer(int fingerId)
    {
        for (var i = 0; i < _pointers.Count; i++)
            if (_pointers[i].FingerId == fingerId) return _pointers[i];
        return null;
    }

    private void SetEvent(int fingerId, Vector2 position, SceneObject? target)
    {
        _event.FingerId = fingerId;
        _event.ScreenPosition = position;
        _event.Target = target;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of the kind on the object, each isolated.</summary>
    private void Dispatch<T>(SceneObject obj, Action<(T Handler, PointerEventData Event)> call) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                _dispatches++;
                _host.Guard((handler, _event), call);
            }
        }
    }

    // ---- Draw list ----

    /// <summary>
    /// Fills <paramref name="buffer"/> (cleared first) with every visible image and non-empty text, in draw
    /// order, with screen rectangles in pixels, final colours and effective alphas. Elements with zero alpha,
    /// on inactive objects, disabled, or under a canvas group of zero alpha are left out. Allocates nothing
    /// once the buffer has grown to the UI's size; call it after the frame, when layout is done.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> buffer)
    {
        buffer.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            GroupsAbove(canvas.Transform.Parent, out var alpha, out _, out _);
            CollectTree(canvas.Transform, alpha, canvas.SortOrder, buffer, isRoot: true);
        }
    }

    private static void CollectTree(Transform t, float alpha, int sortOrder, List<UiDrawItem> buffer, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && t is RectTransform { OwnCanvas: not null }) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0f) return;

        if (t is RectTransform rt)
        {
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { IsActiveAndEnabled: true } image:
                        AddImage(rt, image, alpha, sortOrder, buffer);
                        break;
                    case Text { IsActiveAndEnabled: true } text when !string.IsNullOrEmpty(text.Value):
                        var a = text.Color.A * alpha;
                        if (a <= 0f) break;
                        var fontSize = text.FontSize * MathF.Abs(rt.LossyScale.Y);
                        buffer.Add(new UiDrawItem(UiDrawKind.Text, rt.WorldRect, text.Color.WithAlpha(a), a, null, text.Value,
                            fontSize, text.Alignment, text, sortOrder));
                        break;
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i), alpha, sortOrder, buffer, isRoot: false);
    }

    private static void AddImage(RectTransform rt, Image image, float alpha, int sortOrder, List<UiDrawItem> buffer)
    {
        var a = image.Color.A * alpha;
        if (a <= 0f) return;
        var rect = rt.WorldRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = image.Color;
        if (image.GetComponent<Button>() is { IsPressed: true } button && button.IsInteractable)
        {
            var tint = button.PressedTint;
            color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B);
        }
        buffer.Add(new UiDrawItem(UiDrawKind.Image, rect, color.WithAlpha(a), a, image.Sprite, null, 0f, TextAlignment.Center,
            image, sortOrder));
    }
}
