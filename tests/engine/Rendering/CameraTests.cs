/*
 * Checks the camera's mapping between screen and world, the choice of the main camera, and the
 * shake offset. Tests place a camera through MakeCamera, which sets the host's screen size as
 * well, because the pixel results depend on it.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HostFixture f, int width, int height, Vector3 position, Vector3 euler)
    {
        f.Host.ScreenWidth = width;
        f.Host.ScreenHeight = height;
        // The tag is set before the Camera component is added, so the camera already carries it
        // when it joins the host.
        var obj = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1280, 720, 1279f, 719f)]
    [InlineData(720, 1280, 100f, 1200f)]
    [InlineData(720, 1280, 360f, 640f)]
    public void A_screen_point_cast_into_the_world_comes_back_to_the_same_pixel(int width, int height, float x, float y)
    {
        using var f = new HostFixture();
        var camera = MakeCamera(f, width, height, new Vector3(0.5f, 5.6f, 5.8f), new Vector3(-43f, 10f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Points at any depth along one ray must project to the same pixel; near, middle and far
        // distances expose an error that grows with depth.
        foreach (var distance in new[] { 0.5f, 4f, 60f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
            Assert.True(screen.Z > 0f);
        }
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        using var f = new HostFixture();
        // Untagged and created first, so picking simply the first camera would fail. It stays
        // enabled when main is switched off, yet Main must then be null and not fall back to it.
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = MakeCamera(f, 1280, 720, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, f.Host.Cameras.Main);
        main.Enabled = false;
        Assert.Null(f.Host.Cameras.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void Shake_moves_the_view_but_not_the_transform()
    {
        using var f = new HostFixture();
        var camera = MakeCamera(f, 1280, 720, new Vector3(0, 2, 5), Vector3.Zero);
        var before = camera.WorldToScreenPoint(Vector3.Zero);
        camera.ShakeOffset = new Vector3(0.1f, 0, 0);
        var after = camera.WorldToScreenPoint(Vector3.Zero);
        // The offset must act on the view alone; written into the transform, it would displace the
        // camera's real position.
        Assert.Equal(new Vector3(0, 2, 5), camera.Transform.Position);
        Assert.True(after.X < before.X, "moving the eye right moves the scene left on the screen");
    }
}
