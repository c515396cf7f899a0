using System.Numerics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Vantrel.Tests.App;
using Xunit;

namespace Vantrel.Tests.Desktop.Rendering;

public class ShadowMapTests
{
    /// <summary>
    /// On the shared scene's camera and light at every screen shape, every point the camera sees above the floor up to
    /// the shadow distance takes a cascade that holds it, picked as the lit shader picks one (the near cascade a texel
    /// in from its edges, else the far one from the near one's coordinates, which must be where the far projection
    /// itself puts the point); and the far cascade holds points outside the shadow area that the near one cannot.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void Every_point_seen_above_the_floor_takes_a_cascade_that_holds_it(int width, int height)
    {
        var (view, light) = SceneView(width, height);
        var cascades = ShadowCascades.Fit(view, light.Direction, light.ShadowAreaCenter, light.ShadowAreaSize);
        var floor = light.ShadowAreaCenter.Y - light.ShadowAreaSize.Y / 2f;
        const float edge = 1f / ShadowMap.Size;
        const float farEdge = 1f / ShadowMap.FarSize;
        var takenFar = 0;
        foreach (var point in SeenPoints(view, 16))
        {
            if (point.Y < floor) continue;
            var p = MapCoordinates(cascades.NearViewProjection, point);
            if (p.X >= edge && p.X <= 1f - edge && p.Y >= edge && p.Y <= 1f - edge)
            {
                Assert.InRange(p.Z, 0f, 1f);
                continue;
            }
            takenFar++;
            var q = p * cascades.FarFromNear.Scale + cascades.FarFromNear.Offset;
            var direct = MapCoordinates(cascades.LightView * cascades.Far, point);
            Assert.True(Vector3.Distance(q, direct) < 1e-4f, $"{width}x{height}: {point} at {q} in the far cascade from the near one, at {direct} from its own projection");
            Assert.True(q.X >= farEdge && q.X <= 1f - farEdge && q.Y >= farEdge && q.Y <= 1f - farEdge && q.Z is >= 0f and < 1f,
                $"{width}x{height}: {point} lies outside both cascades, at {p} and {q}");
        }
        Assert.True(cascades.HasFar && takenFar > 0, $"{width}x{height}: the camera sees nothing outside the shadow area");
    }

    /// <summary>
    /// The contact shades' map covers what the camera sees of the shadow area at every screen shape with texels under
    /// 1.6 cm across and 1.8 cm deep, and every shade of an object standing there and seen is drawn inside it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void The_contact_map_holds_what_the_camera_sees_of_the_shadow_area_and_its_shades(int width, int height)
    {
        var (view, light) = SceneView(width, height, out var shades);
        var (lookDown, projection) = ContactMap.Fit(view, light.ShadowAreaCenter, light.ShadowAreaSize);
        var toMap = lookDown * projection;
        var min = light.ShadowAreaCenter - light.ShadowAreaSize / 2f;
        var max = light.ShadowAreaCenter + light.ShadowAreaSize / 2f;
        foreach (var point in SeenPoints(view, 8))
        {
            if (Vector3.Clamp(point, min, max) != point) continue;
            var p = MapCoordinates(toMap, point);
            Assert.True(p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f, $"{width}x{height}: {point} lies outside the contact map at {p}");
        }
        Assert.InRange(2f / projection.M11 / ContactMap.Width, 0f, 0.016f);
        Assert.InRange(2f / projection.M22 / ContactMap.Depth, 0f, 0.018f);
        var standing = shades.Where(s => Vector3.Clamp(s.Point, min, max) == s.Point && Seen(view, s.Point)).ToList();
        Assert.NotEmpty(standing);
        foreach (var shade in standing)
        {
            var p = MapCoordinates(toMap, shade.Point);
            Assert.True(p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{width}x{height}: the shade of {shade.SceneObject.Name} at {shade.Point} lies outside the contact map at {p}");
        }
    }

    /// <summary>
    /// Only casters whose outline seen from the light reaches out of the near cascade's part are drawn into the far
    /// one (a shadow lies along the light behind its caster, so one wholly inside shades nothing that takes the far
    /// cascade), and not those wholly outside the far one. Places are given across the near cascade's part seen from
    /// the light (0 to 1) and along the light.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.2f, false)] // in the middle
    [InlineData(0.5f, 0.5f, -20f, false)] // in the middle, far along the light
    [InlineData(0.005f, 0.5f, 0.2f, true)] // across the left edge
    [InlineData(0.5f, 0.99f, 0.2f, true)] // across the top edge
    [InlineData(-0.05f, 0.5f, 0.2f, true)] // outside it, in the far cascade
    [InlineData(-0.4f, 0.5f, 0.2f, false)] // beside both
    [InlineData(0.5f, 40f, 0.2f, false)] // outside both
    public void Only_casters_reaching_out_of_the_near_cascade_are_drawn_into_the_far_one(float across, float up, float along, bool reaches)
    {
        var view = View(2560, 1080, -36f, new Vector3(0f, 2.9f, 2.4f));
        var cascades = ShadowCascades.Fit(view, LightDirection, AreaCentre, AreaSize);
        Assert.True(cascades.HasFar);
        var (min, max) = ShadowCascades.InnerRect(cascades.Near, ShadowMap.Size);
        var inLight = new Vector3(min.X + (max.X - min.X) * across, min.Y + (max.Y - min.Y) * up, along);
        var centre = Vector3.Transform(inLight, Matrix4x4.Transpose(cascades.LightView));
        Assert.Equal(reaches, cascades.ReachesFar(new BoundingSphere(centre, 0.3f)));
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

    /// <summary>
    /// A camera moved by a few millimetres leaves the texels as large as they were and moves each map by whole texels,
    /// so edges do not crawl: the near and far cascades (without a shadow area for the near one too) and the contact shades' map.
    /// </summary>
    [Theory]
    [InlineData(0, 0.003f, 0f)]
    [InlineData(0, 0.011f, -0.007f)]
    [InlineData(0, -0.02f, 0.013f)]
    [InlineData(1, 0.011f, -0.007f)]
    [InlineData(2, -0.02f, 0.013f)]
    [InlineData(3, 0.011f, -0.007f)]
    [InlineData(3, -0.02f, 0.013f)]
    public void A_slightly_moved_camera_moves_the_maps_by_whole_texels(int map, float dx, float dz)
    {
        var eye = new Vector3(0f, 2.9f, 2.2f);
        Matrix4x4 Projection(Vector3 at)
        {
            var view = View(2560, 1080, -36f, at);
            return map switch
            {
                0 => ShadowMap.Fit(view, LightDirection, AreaCentre, AreaSize).Projection,
                1 => ShadowMap.Fit(view, LightDirection, Vector3.Zero, Vector3.Zero).Projection,
                2 => ShadowMap.FitFar(view, LightDirection, AreaCentre, AreaSize)!.Value,
                _ => ContactMap.Fit(view, AreaCentre, AreaSize).Projection,
            };
        }
        var before = Projection(eye);
        var after = Projection(eye + new Vector3(dx, 0f, dz));
        var (across, deep) = map switch { 2 => (ShadowMap.FarSize, ShadowMap.FarSize), 3 => (ContactMap.Width, ContactMap.Depth), _ => (ShadowMap.Size, ShadowMap.Size) };

        Assert.Equal(before.M11, after.M11);
        Assert.Equal(before.M22, after.M22);
        // Where the map's left and bottom edges lie in the light's view, in texels of the map.
        var shiftX = (-(before.M41 + 1f) / before.M11 + (after.M41 + 1f) / after.M11) / (2f / before.M11 / across);
        var shiftY = (-(before.M42 + 1f) / before.M22 + (after.M42 + 1f) / after.M22) / (2f / before.M22 / deep);
        Assert.Equal(MathF.Round(shiftX), shiftX, 0.01f);
        Assert.Equal(MathF.Round(shiftY), shiftY, 0.01f);
    }

    /// <summary>The shared scene's camera at a screen shape, as the camera fit frames it, and its light; with the contact shades.</summary>
    private static (ViewProjection View, Light Light) SceneView(int width, int height) => SceneView(width, height, out _);

    private static (ViewProjection View, Light Light) SceneView(int width, int height, out List<ContactShade> shades)
    {
        using var run = new AutoplayRun(screenWidth: width, screenHeight: height);
        // Until a suitcase stands open on the table, its items in it.
        Assert.True(run.PlayUntil(() => run.Host.Time.Time > 12f, 20f));
        var world = RenderWorld.For(run.Host);
        shades = [.. world.Contacts];
        return (ViewProjection.For(run.Host.Cameras.Main, width, height), world.MainLight!);
    }

    /// <summary>Points along rays through a grid over the screen, from the near plane until their depth reaches the shadow distance.</summary>
    private static IEnumerable<Vector3> SeenPoints(ViewProjection view, int steps)
    {
        Assert.True(Matrix4x4.Invert(view.ViewProjectionMatrix, out var inverse));
        var forward = Vector3.Normalize(new Vector3(-view.View.M13, -view.View.M23, -view.View.M33));
        for (var x = -1f; x <= 1f; x += 2f / steps)
            for (var y = -1f; y <= 1f; y += 2f / steps)
            {
                var near = Unproject(inverse, new Vector3(x, y, 0f));
                var direction = Vector3.Normalize(Unproject(inverse, new Vector3(x, y, 1f)) - near);
                var reach = (ShadowMap.Distance - Vector3.Dot(near - view.Eye, forward)) / Vector3.Dot(direction, forward);
                for (var t = 0f; t <= reach; t += reach / (2 * steps)) yield return near + direction * t;
            }
    }

    /// <summary>Whether a point lies on screen and within the shadow distance.</summary>
    private static bool Seen(ViewProjection view, Vector3 point)
    {
        var p = Vector4.Transform(new Vector4(point, 1f), view.ViewProjectionMatrix);
        var forward = Vector3.Normalize(new Vector3(-view.View.M13, -view.View.M23, -view.View.M33));
        return p.W > 0f && MathF.Abs(p.X) <= p.W && MathF.Abs(p.Y) <= p.W && Vector3.Dot(point - view.Eye, forward) <= ShadowMap.Distance;
    }

    /// <summary>A point's map coordinates: 0 to 1 across the map and in depth.</summary>
    private static Vector3 MapCoordinates(in Matrix4x4 worldToClip, Vector3 point)
    {
        var p = Vector4.Transform(new Vector4(point, 1f), worldToClip);
        return new Vector3(p.X, p.Y, p.Z) / p.W * 0.5f + new Vector3(0.5f);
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
