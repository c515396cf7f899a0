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

    private static Vector3 Unproject(in Matrix4x4 inverse, Vector3 ndc)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
