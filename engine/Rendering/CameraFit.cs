using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Places its camera so that a set of world boxes is in view for every screen shape: it keeps the camera's
/// orientation, widens the field of view on narrow screens (up to a limit) and then puts the camera as close as
/// it can be with every box inside its allowed part of the screen, centred there. On a portrait screen it may look
/// down at another pitch and take the boxes' portrait forms. Runs when it starts and whenever the screen size changes.
/// </summary>
[ContentType]
public sealed class CameraFit : Component, IContentChecked
{
    [Designer] public List<CameraFitBox> Boxes = new();

    /// <summary>On screens so narrow that the horizontal field of view falls below this (degrees), the field widens.</summary>
    [Designer, Range(1, 179)] public float MinHorizontalFieldOfView = 60f;

    /// <summary>The widest vertical field of view (degrees) that widening may reach.</summary>
    [Designer, Range(1, 179)] public float MaxFieldOfView = 80f;

    /// <summary>On a portrait screen the camera looks down at this pitch (degrees, negative downward); 0 keeps the designer's.</summary>
    [Designer, Range(-90, 90)] public float PortraitPitch;

    [Heading("Screen space kept free, in the heads-up canvas' units")]
    [Designer, Range(1, 16384)] public Vector2 ReferenceResolution = new(1280, 720);
    [Designer, Range(0, 1)] public float MatchWidthOrHeight = 0.5f;
    [Designer, Range(0, 16384)] public float HudTop;
    [Designer, Range(0, 16384)] public float HudBottom;
    [Designer, Range(0, 16384)] public float HudSides;

    /// <summary>Distance from the screen's edge of every box that need not be clear of the panels.</summary>
    [Designer, Range(0, 16384)] public float EdgeMargin = 8f;

    private const float NearestDepth = 0.3f;

    private Camera? _camera;
    private float _baseFieldOfView;
    private Quaternion _designerRotation;
    private int _fittedWidth;
    private int _fittedHeight;
    private Vector3[] _points = [];
    private Vector4[] _limits = [];

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) Host.Log.Error($"CameraFit on '{SceneObject.Name}' needs a Camera on the same object.", this);
        else _baseFieldOfView = _camera.FieldOfView;
        _designerRotation = Transform.Rotation;
    }

    protected override void OnStarted() => FitIfScreenChanged();

    protected override void OnLateFrameUpdate() => FitIfScreenChanged();

    public void CheckContent(Action<string, string> report)
    {
        for (var i = 0; i < Boxes.Count; i++)
        {
            if (Boxes[i].Size.X < 0 || Boxes[i].Size.Y < 0 || Boxes[i].Size.Z < 0)
                report($"Boxes[{i}].Size", "a box's size cannot be negative.");
            if (Boxes[i].PortraitSize.X < 0 || Boxes[i].PortraitSize.Y < 0 || Boxes[i].PortraitSize.Z < 0)
                report($"Boxes[{i}].PortraitSize", "a box's size cannot be negative.");
        }
        if (MaxFieldOfView is <= 0f or >= 180f) report(nameof(MaxFieldOfView), "must lie between 0 and 180 degrees.");
        if (MinHorizontalFieldOfView is < 0f or >= 180f) report(nameof(MinHorizontalFieldOfView), "must lie between 0 and 180 degrees.");
    }

    private void FitIfScreenChanged()
    {
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        if (w == _fittedWidth && h == _fittedHeight) return;
        _fittedWidth = w;
        _fittedHeight = h;
        Fit(w, h);
    }

    /// <summary>Fits the camera to a screen of the given size.</summary>
    public void Fit(int screenWidth, int screenHeight)
    {
        if (!_camera.Exists() || Boxes.Count == 0 || screenWidth <= 0 || screenHeight <= 0) return;
        var aspect = screenWidth / (float)screenHeight;
        var fieldOfView = FieldOfViewFor(aspect);
        var tanV = MathF.Tan(fieldOfView * MathUtil.DegToRad * 0.5f);
        var tanH = tanV * aspect;

        var scale = Canvas.ScaleFactorFor(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);
        var hud = new Vector4(
            -1f + 2f * HudSides * scale / screenWidth, 1f - 2f * HudSides * scale / screenWidth,
            -1f + 2f * HudBottom * scale / screenHeight, 1f - 2f * HudTop * scale / screenHeight);
        var edge = new Vector4(
            -1f + 2f * EdgeMargin * scale / screenWidth, 1f - 2f * EdgeMargin * scale / screenWidth,
            -1f + 2f * EdgeMargin * scale / screenHeight, 1f - 2f * EdgeMargin * scale / screenHeight);
        if (hud.X >= 0f || hud.Y <= 0f || hud.Z >= 0f || hud.W <= 0f)
        {
            Host.Log.Error($"CameraFit on '{SceneObject.Name}': the heads-up panels leave no room at {screenWidth}x{screenHeight}.", this);
            return;
        }

        var portrait = PortraitPlacement.IsPortrait(screenWidth, screenHeight);
        var rotation = _designerRotation;
        if (portrait && PortraitPitch != 0f)
        {
            var angles = MathUtil.ToEulerDegrees(_designerRotation);
            rotation = MathUtil.FromEulerDegrees(new Vector3(PortraitPitch, angles.Y, angles.Z));
        }
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Transform.ForwardAxis, rotation);
        var count = CollectCorners(right, up, forward, hud, edge, tanH, tanV, portrait);

        // Camera at a·right + b·up + s·forward: every point's depth is z − s; the largest s that fits is the closest.
        var s = float.MaxValue;
        for (var i = 0; i < count; i++) s = MathF.Min(s, _points[i].Z - NearestDepth);
        s = MathF.Min(s, LargestFit(count, axis: 0));
        s = MathF.Min(s, LargestFit(count, axis: 1));
        var a = Centre(count, s, axis: 0);
        var b = Centre(count, s, axis: 1);

        _camera.FieldOfView = fieldOfView;
        Transform.Rotation = rotation;
        Transform.Position = a * right + b * up + s * forward;
    }

    /// <summary>The vertical field of view for an aspect: the camera's own, widened on narrow screens.</summary>
    public float FieldOfViewFor(float aspect)
    {
        var tanV = MathF.Tan(_baseFieldOfView * MathUtil.DegToRad * 0.5f);
        var tanMinH = MathF.Tan(MinHorizontalFieldOfView * MathUtil.DegToRad * 0.5f);
        if (tanV * aspect < tanMinH) tanV = MathF.Min(tanMinH / aspect, MathF.Tan(MaxFieldOfView * MathUtil.DegToRad * 0.5f));
        return MathF.Max(_baseFieldOfView, 2f * MathF.Atan(tanV) * MathUtil.RadToDeg);
    }

    // Each corner in the camera's axes (x right, y up, z forward) with its allowed tangent range (left, right, bottom, top).
    private int CollectCorners(Vector3 right, Vector3 up, Vector3 forward, Vector4 hud, Vector4 edge, float tanH, float tanV, bool portrait)
    {
        var count = Boxes.Count * 8;
        if (_points.Length < count)
        {
            _points = new Vector3[count];
            _limits = new Vector4[count];
        }
        var n = 0;
        for (var i = 0; i < Boxes.Count; i++)
        {
            var box = Boxes[i];
            var (center, size) = portrait && box.PortraitSize != Vector3.Zero ? (box.PortraitCenter, box.PortraitSize) : (box.Center, box.Size);
            var ndc = box.ClearOfHud ? hud : edge;
            var limit = new Vector4(ndc.X * tanH, ndc.Y * tanH, ndc.Z * tanV, ndc.W * tanV);
            for (var corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3(
                    (corner & 1) == 0 ? -0.5f : 0.5f,
                    (corner & 2) == 0 ? -0.5f : 0.5f,
                    (corner & 4) == 0 ? -0.5f : 0.5f) * size;
                var p = center + offset;
                _points[n] = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));
                _limits[n] = limit;
                n++;
            }
        }
        return n;
    }

    // Point i needs low_i·(z_i − s) ≤ x_i − a ≤ high_i·(z_i − s). A shift a exists for every pair (i, j) exactly when
    // x_j − low_j·z_j + low_j·s ≥ x_i − high_i·z_i + high_i·s, which bounds s from above since high_i > low_j.
    private float LargestFit(int count, int axis)
    {
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var (xi, highI) = axis == 0 ? (_points[i].X, _limits[i].Y) : (_points[i].Y, _limits[i].W);
            var lowerI = xi - highI * _points[i].Z;
            for (var j = 0; j < count; j++)
            {
                var (xj, lowJ) = axis == 0 ? (_points[j].X, _limits[j].X) : (_points[j].Y, _limits[j].Z);
                var upperJ = xj - lowJ * _points[j].Z;
                best = MathF.Min(best, (upperJ - lowerI) / (highI - lowJ));
            }
        }
        return best;
    }

    // The middle of the shifts that keep every point inside its range at distance s.
    private float Centre(int count, float s, int axis)
    {
        float lower = float.MinValue, upper = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var x = axis == 0 ? _points[i].X : _points[i].Y;
            var low = axis == 0 ? _limits[i].X : _limits[i].Z;
            var high = axis == 0 ? _limits[i].Y : _limits[i].W;
            var depth = _points[i].Z - s;
            lower = MathF.Max(lower, x - high * depth);
            upper = MathF.Min(upper, x - low * depth);
        }
        return (lower + upper) * 0.5f;
    }
}
