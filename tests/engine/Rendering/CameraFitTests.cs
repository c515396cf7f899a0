/*
 * Checks how CameraFit places a camera so that a set of world-space boxes fills the free part of
 * the screen. A test sets the host's screen size, puts Camera and CameraFit on one object and
 * steps the host; that step does the fitting, and the result is read back by projecting points
 * through the camera. The rule for the field of view is also asked directly through
 * FieldOfViewFor, without a step. Projected points are in pixels with y growing downwards, while
 * the HUD insets are in the canvas's reference units.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class CameraFitTests
{
    private static readonly CameraFitBox[] Boxes =
    [
        new() { Name = "left", Center = new Vector3(-1.25f, 1f, 0f), Size = new Vector3(0.7f, 0.3f, 0.9f), ClearOfHud = true },
        new() { Name = "right", Center = new Vector3(1.25f, 1f, 0f), Size = new Vector3(0.7f, 0.3f, 0.9f), ClearOfHud = true },
        new() { Name = "back", Center = new Vector3(0f, 1.4f, -1f), Size = new Vector3(0.5f, 0.8f, 0.3f), ClearOfHud = false },
    ];

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(405, 720)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    public void Every_box_ends_inside_its_part_of_the_screen_and_one_touches_an_edge_of_it(int width, int height)
    {
        using var f = new HostFixture();
        f.Host.ScreenWidth = width;
        f.Host.ScreenHeight = height;
        var obj = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 9f, 9f); // anywhere: the fit places it
        obj.Transform.EulerAngles = new Vector3(-45f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        var fit = obj.AddComponent<CameraFit>();
        fit.Boxes = [.. Boxes];
        // These insets are written out again as 130, 170 and 8 where hud and edge are built below,
        // so a change here has to be made there too.
        fit.HudTop = 130;
        fit.HudBottom = 170;
        fit.HudSides = 8;
        fit.EdgeMargin = 8;
        f.Step();

        var scale = Canvas.ScaleFactorFor(fit.ReferenceResolution, fit.MatchWidthOrHeight, width, height);
        // The smaller corner takes HudTop because y grows downwards. With a scale of 1, a 720 ×
        // 1280 screen would leave (8, 130) to (712, 1110).
        var hud = UiRect.FromMinMax(new Vector2(8, 130) * scale, new Vector2(width - 8 * scale, height - 170 * scale));
        var edge = UiRect.FromMinMax(new Vector2(8 * scale), new Vector2(width, height) - new Vector2(8 * scale));
        // The least gap between a projected corner and an edge of its own rectangle; zero means
        // that a corner touches.
        var slack = float.MaxValue;
        foreach (var box in Boxes)
        {
            var allowed = box.ClearOfHud ? hud : edge;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the side on x, y and z: i = 5 gives (0.5, -0.5,
                // 0.5), which for the left box is the corner (-0.9, 0.85, 0.45).
                var corner = box.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size;
                var s = camera.WorldToScreenPoint(corner);
                // A point behind the camera can still project into the rectangle, so x and y mean
                // nothing until the depth is known to be positive.
                Assert.True(s.Z > 0f);
                Assert.InRange(s.X, allowed.X - 0.5f, allowed.Max.X + 0.5f);
                Assert.InRange(s.Y, allowed.Y - 0.5f, allowed.Max.Y + 0.5f);
                slack = MathF.Min(slack, MathF.Min(MathF.Min(s.X - allowed.X, allowed.Max.X - s.X), MathF.Min(s.Y - allowed.Y, allowed.Max.Y - s.Y)));
            }
        }
        Assert.InRange(slack, -0.5f, 0.5f); // as close as it can be: nothing is left to gain
        Assert.InRange(camera.FieldOfView, 48f, fit.MaxFieldOfView);
        // An angle read back as 315 counts as -45: the fit may move the camera but has to keep its
        // pitch.
        Assert.Equal(-45f, obj.Transform.EulerAngles.X is > 180f ? obj.Transform.EulerAngles.X - 360f : obj.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void A_narrow_screen_widens_the_field_of_view_up_to_the_limit_and_a_wide_one_keeps_the_cameras_own()
    {
        using var f = new HostFixture();
        var obj = new SceneObject("Camera");
        obj.AddComponent<Camera>().FieldOfView = 48f;
        var fit = obj.AddComponent<CameraFit>();
        fit.MinHorizontalFieldOfView = 60f;
        fit.MaxFieldOfView = 80f;
        // 48° up at 16:9 is about 77° across, already more than the 60° asked for, so nothing is
        // widened.
        Assert.Equal(48f, fit.FieldOfViewFor(16f / 9f), 3);
        Assert.Equal(48f, fit.FieldOfViewFor(21f / 9f), 3);
        Assert.InRange(fit.FieldOfViewFor(1f), 48.1f, 80f); // 60° across needs about 60° up
        // 60° across at 9:16 would take over 91° up, so the limit of 80° wins.
        Assert.Equal(80f, fit.FieldOfViewFor(9f / 16f), 3);
    }

    [Fact]
    public void A_portrait_screen_takes_the_portrait_pitch_the_boxes_portrait_forms_and_the_portrait_placements_and_a_landscape_one_puts_them_back()
    {
        using var f = new HostFixture();
        f.Host.ScreenWidth = 720;
        f.Host.ScreenHeight = 1280;
        var tray = new SceneObject("Tray");
        tray.Transform.LocalPosition = new Vector3(-1.25f, 1f, 0f);
        tray.Transform.LocalScale = new Vector3(2f);
        var placement = tray.AddComponent<PortraitPlacement>();
        placement.PortraitPosition = new Vector3(-0.6f, 1f, 0f);
        placement.PortraitScale = 0.5f;
        var obj = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        obj.Transform.EulerAngles = new Vector3(-40f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        var fit = obj.AddComponent<CameraFit>();
        fit.PortraitPitch = -60f;
        // Nothing here ties the box to the tray, so its portrait numbers repeat what the placement
        // does: the same new centre, and half the size because the tray's scale goes from 2 to 2 ×
        // 0.5 = 1.
        fit.Boxes = [new() { Name = "tray", Center = new Vector3(-1.25f, 1f, 0f), Size = new Vector3(0.7f, 0.3f, 0.9f), PortraitCenter = new Vector3(-0.6f, 1f, 0f), PortraitSize = new Vector3(0.35f, 0.15f, 0.45f) }];
        f.Step();

        Assert.Equal(new Vector3(-0.6f, 1f, 0f), tray.Transform.LocalPosition);
        Assert.Equal(new Vector3(1f), tray.Transform.LocalScale);
        Assert.Equal(-60f, Pitch(obj), 2);
        var portrait = camera.WorldToScreenPoint(new Vector3(-0.6f, 1f, 0f));
        Assert.Equal(360f, portrait.X, 1f); // the portrait box alone is framed, centred

        f.Host.ScreenWidth = 1280;
        f.Host.ScreenHeight = 720;
        // The same objects are stepped again, so a landscape position, scale or pitch that
        // portrait had overwritten for good would show here.
        f.Step();
        Assert.Equal(new Vector3(-1.25f, 1f, 0f), tray.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), tray.Transform.LocalScale);
        Assert.Equal(-40f, Pitch(obj), 2);
        Assert.Equal(640f, camera.WorldToScreenPoint(new Vector3(-1.25f, 1f, 0f)).X, 1f);
    }

    private static float Pitch(SceneObject obj) => obj.Transform.EulerAngles.X is > 180f and var x ? x - 360f : obj.Transform.EulerAngles.X;
}
