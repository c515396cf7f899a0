using System.Numerics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.Desktop.Rendering;

public class ShadowMapTests
{
    /// <summary>
    /// Every point the camera sees up to the shadow distance lies inside the light's covered sphere, for a wide and a
    /// tall screen and a camera looking down or almost level; so no shadow near the eye is cut off at the map's edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, -43f)]
    [InlineData(720, 1280, -43f)]
    [InlineData(2560, 1080, -10f)]
    public void The_covered_sphere_holds_all_of_the_view_up_to_the_shadow_distance(int width, int height, float pitch)
    {
        var eye = new Vector3(0f, 5.6f, 5.8f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var view = new ViewProjection(
            Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, width / (float)height, 0.1f, 80f),
            eye, Color.White);

        var (centre, radius) = ShadowMap.CoveredSphere(view);

        Assert.True(Matrix4x4.Invert(view.ViewProjectionMatrix, out var inverse));
        var farthest = 0f;
        for (var x = -1f; x <= 1f; x += 0.25f)
            for (var y = -1f; y <= 1f; y += 0.25f)
            {
                var near = Unproject(inverse, new Vector3(x, y, 0f));
                var direction = Vector3.Normalize(Unproject(inverse, new Vector3(x, y, 1f)) - near);
                // Along the ray until its depth along the view reaches the shadow distance.
                var reach = (ShadowMap.Distance - Vector3.Dot(near - eye, forward)) / Vector3.Dot(direction, forward);
                farthest = MathF.Max(farthest, Vector3.Distance(near + direction * reach, eye));
                for (var t = 0f; t <= reach; t += reach / 8f)
                    Assert.True(Vector3.Distance(near + direction * t, centre) <= radius + 1e-3f, $"({x}, {y}) at {t:0.0} m lies outside");
            }
        // No larger than the plain sphere around the eye: the map's texels are not spread wider than they need be.
        Assert.True(radius <= farthest + 0.25f, $"radius {radius} against {farthest} m from the eye to the farthest covered point");
    }

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    private static readonly Vector3 AreaCentre = new(0f, 1.25f, -2.25f);
    private static readonly Vector3 AreaSize = new(15.5f, 2.5f, 8.5f);

    /// <summary>
    /// The fitted map holds every point of the shadow area the camera sees up to the shadow distance, in front of the
    /// map's near plane and behind its far one, and spends its texels on no more than the area needs.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, -43f)]
    [InlineData(720, 1280, -55f)]
    [InlineData(2560, 1080, -10f)]
    public void The_fitted_map_holds_what_the_camera_sees_of_the_shadow_area(int width, int height, float pitch)
    {
        var view = View(width, height, pitch, new Vector3(0f, 2.9f, 2.2f));
        var forward = Vector3.Normalize(new Vector3(-view.View.M13, -view.View.M23, -view.View.M33));
        var (lightView, projection) = ShadowMap.Fit(view, LightDirection, AreaCentre, AreaSize);
        var toMap = lightView * projection;

        Assert.True(Matrix4x4.Invert(view.ViewProjectionMatrix, out var inverse));
        var min = AreaCentre - AreaSize / 2f;
        var max = AreaCentre + AreaSize / 2f;
        var inArea = 0;
        for (var x = -1f; x <= 1f; x += 0.125f)
            for (var y = -1f; y <= 1f; y += 0.125f)
            {
                var near = Unproject(inverse, new Vector3(x, y, 0f));
                var direction = Vector3.Normalize(Unproject(inverse, new Vector3(x, y, 1f)) - near);
                var reach = (ShadowMap.Distance - Vector3.Dot(near - view.Eye, forward)) / Vector3.Dot(direction, forward);
                for (var t = 0f; t <= reach; t += reach / 32f)
                {
                    var point = near + direction * t;
                    if (Vector3.Clamp(point, min, max) != point) continue;
                    inArea++;
                    var p = Vector4.Transform(new Vector4(point, 1f), toMap);
                    Assert.True(MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f, $"{point} lies outside the map at {p}");
                }
            }
        Assert.True(inArea > 100, "the camera sees the area");
        // The map's sides against the area box seen from the light (its eight corners), a step or two of margin.
        var spanX = 0f;
        var spanY = 0f;
        for (var i = 0; i < 8; i++)
            for (var j = 0; j < 8; j++)
            {
                var d = Vector3.TransformNormal(Corner(min, max, i) - Corner(min, max, j), lightView);
                spanX = MathF.Max(spanX, d.X);
                spanY = MathF.Max(spanY, d.Y);
            }
        Assert.InRange(2f / projection.M11, 0f, spanX + 0.5f);
        Assert.InRange(2f / projection.M22, 0f, spanY + 0.5f);
    }

    /// <summary>A camera moved by a few millimetres leaves the texels as large as they were and moves the map by whole texels, so edges do not crawl.</summary>
    [Theory]
    [InlineData(0.003f, 0f)]
    [InlineData(0.011f, -0.007f)]
    [InlineData(-0.02f, 0.013f)]
    public void A_slightly_moved_camera_moves_the_map_by_whole_texels(float dx, float dz)
    {
        var eye = new Vector3(0f, 2.9f, 2.2f);
        var (_, before) = ShadowMap.Fit(View(1280, 720, -36f, eye), LightDirection, AreaCentre, AreaSize);
        var (_, after) = ShadowMap.Fit(View(1280, 720, -36f, eye + new Vector3(dx, 0f, dz)), LightDirection, AreaCentre, AreaSize);

        Assert.Equal(before.M11, after.M11);
        Assert.Equal(before.M22, after.M22);
        // Where the map's left and bottom edges lie in the light's view, in texels of the map.
        var shiftX = (-(before.M41 + 1f) / before.M11 + (after.M41 + 1f) / after.M11) / (2f / before.M11 / ShadowMap.Size);
        var shiftY = (-(before.M42 + 1f) / before.M22 + (after.M42 + 1f) / after.M22) / (2f / before.M22 / ShadowMap.Size);
        Assert.Equal(MathF.Round(shiftX), shiftX, 0.01f);
        Assert.Equal(MathF.Round(shiftY), shiftY, 0.01f);
    }

    private static ViewProjection View(int width, int height, float pitch, Vector3 eye)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return new ViewProjection(
            Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, width / (float)height, 0.1f, 80f),
            eye, Color.White);
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    private static Vector3 Unproject(in Matrix4x4 inverse, Vector3 ndc)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
