using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A screen overlay: its object's rectangle covers the whole window, in canvas units that the scale factor
/// turns into pixels. Every enabled canvas is a root of its own, even beneath another canvas; canvases draw
/// in ascending <see cref="SortOrder"/> (ties: the one enabled first below), and the elements beneath one in
/// hierarchy order (parents first, later siblings on top).
/// </summary>
[ContentType]
public sealed class Canvas : Component
{
    /// <summary>The design size in canvas units; the window is scaled from it.</summary>
    [Designer, Range(1, 16384)] public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a logarithmic blend.</summary>
    [Designer, Range(0, 1)] public float MatchWidthOrHeight = 0.5f;

    [Designer, Range(-32768, 32767)] public int SortOrder;

    private UiRect _rootRect;
    private (int Width, int Height, Vector2 Reference, float Match, float Scale) _lastScale = (-1, -1, default, 0f, 1f);

    /// <summary>Pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor => ComputeScaleFactor(Host.ScreenWidth, Host.ScreenHeight);

    /// <summary>The canvas rectangle in its own canvas units, relative to its pivot.</summary>
    public UiRect RootRect => _rootRect;

    /// <summary>The screen in pixels: (0, 0, screen width, screen height).</summary>
    public UiRect ScreenRect => new(0, 0, Host.ScreenWidth, Host.ScreenHeight);

    internal int EnableOrder { get; set; }

    public float ComputeScaleFactor(int screenWidth, int screenHeight) =>
        ScaleFactorFor(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);

    /// <summary>Pixels per canvas unit of a canvas with the given reference and match on a screen of the given size.</summary>
    public static float ScaleFactorFor(Vector2 referenceResolution, float matchWidthOrHeight, int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Makes the object cover the screen: rectangle, position (its pivot on the screen) and scale.</summary>
    internal void ApplyRoot()
    {
        var w = Host.ScreenWidth;
        var h = Host.ScreenHeight;
        var s = CachedScaleFactor(w, h);
        var t = Transform;
        var pivot = t is RectTransform r ? r.Pivot : Vector2.Zero;
        var size = new Vector2(w / s, h / s);
        var rootRect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (!rootRect.SameBits(_rootRect)) t.MarkLayout(LayoutWork.Children);
        _rootRect = rootRect;
        if (t is RectTransform rt) rt.SetRootRect(rootRect);

        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(1f, parentScale.Z));
        if (t.LocalScale != scale) t.LocalScale = scale;
        var world = new Vector3(pivot.X * w, pivot.Y * h, 0);
        if (Vector3.DistanceSquared(t.Position, world) > 1e-8f) t.Position = world;
    }

    /// <summary>The scale factor, computed again only when the screen or the canvas's values changed.</summary>
    private float CachedScaleFactor(int width, int height)
    {
        var last = _lastScale;
        if (last.Width == width && last.Height == height && last.Reference == ReferenceResolution && last.Match == MatchWidthOrHeight)
            return last.Scale;
        var scale = ComputeScaleFactor(width, height);
        _lastScale = (width, height, ReferenceResolution, MatchWidthOrHeight, scale);
        return scale;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    protected override void OnEnabled()
    {
        if (Transform is RectTransform rt) rt.OwnCanvas = this;
        Transform.MarkLayout(LayoutWork.Children); // its children now lie in the screen's rectangle
        Host.Ui.Register(this);
        ApplyRoot();
    }

    protected override void OnDisabled()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.OwnCanvas, this)) rt.OwnCanvas = null;
        Transform.MarkLayout(LayoutWork.Self | LayoutWork.Children); // placed as an element again, if a canvas above holds it
        Host.Ui.Unregister(this);
    }
}
