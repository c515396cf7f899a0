/*
 * Compares the matrices used for drawing with the camera's own mapping, and checks the depth
 * range, depth precision, the view without a camera and the width of trail ribbons. MainCamera
 * sets the host's screen size and the camera together, and ViewProjection.For turns them into a
 * view. OpenGlDepth then gives the depth that a world point would have after projection.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Vantrel.Tests.Engine;
using Xunit;

namespace Vantrel.Tests.Desktop.Rendering;

public class ViewProjectionTests
{
    /// <summary>
    /// The size set on the host must equal the one later passed to ViewProjection.For, or the
    /// camera and the drawn view would use different aspect ratios.
    /// </summary>
    private static Camera MainCamera(HostFixture f, int width, int height, float near = 0.1f, float far = 80f)
    {
        f.Host.ScreenWidth = width;
        f.Host.ScreenHeight = height;
        var obj = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 5.6f, 5.8f);
        obj.Transform.EulerAngles = new Vector3(-43, 0, 0);
        var camera = obj.AddComponent<Camera>();
        camera.NearClip = near;
        camera.FarClip = far;
        return camera;
    }

    private static float OpenGlDepth(ViewProjection view, Vector3 world)
    {
        // System.Numerics treats vectors as rows, so the view comes first in the product. Dividing
        // by W gives the depth in OpenGL's -1..1.
        var clip = Vector4.Transform(new Vector4(world, 1f), view.View * view.OpenGlProjection);
        return clip.Z / clip.W;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void The_drawn_projection_puts_world_points_where_the_camera_says(int width, int height)
    {
        using var f = new HostFixture();
        var camera = MainCamera(f, width, height);
        var view = ViewProjection.For(camera, width, height);
        foreach (var point in new[] { Vector3.Zero, new Vector3(1.5f, 0.9f, -0.5f), new Vector3(-4, 0, -6) })
        {
            var expected = camera.WorldToScreenPoint(point);
            var drawn = view.Project(point, width, height);
            // Compared to one decimal, about a tenth of a pixel; the portrait size catches an
            // aspect ratio used the wrong way round.
            Assert.Equal(expected.X, drawn.X, 1);
            Assert.Equal(expected.Y, drawn.Y, 1);
        }
    }

    [Fact]
    public void Depth_spans_the_whole_open_gl_range_from_near_to_far()
    {
        using var f = new HostFixture();
        var camera = MainCamera(f, 1280, 720, near: 0.1f, far: 80f);
        var view = ViewProjection.For(camera, 1280, 720);
        var eye = camera.ViewPosition;
        var forward = camera.Transform.Forward;
        // Points are placed along the forward axis because the clip distances are measured along
        // it, not along a slanted ray.
        Assert.Equal(-1f, OpenGlDepth(view, eye + forward * 0.1f), 3);
        Assert.Equal(1f, OpenGlDepth(view, eye + forward * 80f), 3);
    }

    [Fact]
    public void A_mat_two_millimetres_above_the_floor_stays_many_depth_steps_apart()
    {
        using var f = new HostFixture();
        var view = ViewProjection.For(MainCamera(f, 1280, 720), 1280, 720);
        // About 1.2e-7, so the eight steps asked for below are close to 1e-6.
        const float step = 2f / (1 << 24); // one step of a 24-bit depth buffer in OpenGL's -1..1
        foreach (var point in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -4.5f), new Vector3(5, 0, -8) })
        {
            var floor = OpenGlDepth(view, point);
            var mat = OpenGlDepth(view, point + new Vector3(0, 0.002f, 0));
            // The mat is nearer to the camera and so has the smaller depth; a negative difference
            // would also fail.
            Assert.True(floor - mat > 8 * step, $"only {(floor - mat) / step:F1} depth steps apart at {point}");
        }
    }

    [Fact]
    public void Without_a_camera_the_fallback_view_looks_at_the_table_area()
    {
        var view = ViewProjection.For(null, 1280, 720);
        var origin = view.Project(Vector3.Zero, 1280, 720);
        // The origin should fall on the middle column, 1280 / 2 = 640, give or take a pixel.
        Assert.InRange(origin.X, 639f, 641f);
        Assert.InRange(origin.Y, 300f, 720f);
        Assert.Equal(ViewProjection.FallbackBackground, view.Background);
    }

    [Fact]
    public void A_ribbon_faces_the_eye_across_the_trail_at_the_given_width()
    {
        ReadOnlySpan<TrailPoint> points = [new(new Vector3(0, 0, 0), 0f), new(new Vector3(1, 0, 0), 0.1f), new(new Vector3(2, 0, 0), 0.2f)];
        var eye = new Vector3(1, 5, 0);
        // A width of 0.4 gives a half of 0.2. The trail runs along X and the eye is straight above
        // this point, so the offset can only lie along Z.
        var half = TrailRibbon.HalfWidthAt(points, 1, 0.4f, eye);
        Assert.Equal(0.2f, half.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(half, Vector3.UnitX), 4);
        Assert.Equal(0f, Vector3.Dot(half, Vector3.Normalize(eye - points[1].Position)), 4);
        // Two points in one place give no direction to be across, and the result is a zero offset
        // rather than NaN.
        ReadOnlySpan<TrailPoint> still = [new(Vector3.One, 0f), new(Vector3.One, 0.1f)];
        Assert.Equal(Vector3.Zero, TrailRibbon.HalfWidthAt(still, 0, 0.4f, eye));
    }
}
