using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The key light's shadow map in two cascades side by side in one depth texture (its atlas), each rendered from the light with an
/// orthographic projection: the near cascade over the part of the view near the camera (<see cref="Distance"/>) within
/// the light's shadow area, where the play is, with fine texels; the far cascade over all of that part of the view
/// above the area's floor, with coarse ones, for what the camera sees outside the area. The lit shader takes the near
/// cascade where a point lies in it and the far one elsewhere, with a bilinear filter of its tests for smooth edges.
/// Casters are drawn between <see cref="Begin"/> and <see cref="End"/> with <see cref="DrawCaster"/>, into the far
/// cascade after <see cref="BeginFar"/> those that <see cref="ReachesFar"/> (see <see cref="ShadowCascades"/>).
/// Allocates nothing per frame; needs an open window.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the near cascade: at 2,048 over the shadow area, a texel is under a centimetre.</summary>
    public const int Size = 2048;

    /// <summary>Texels along each side of the far cascade: 2 to 3 cm over all of the view, seen from afar.</summary>
    public const int FarSize = 1024;

    /// <summary>The depth texture's width: the near cascade, the far one beside it at the bottom.</summary>
    public const int AtlasWidth = Size + FarSize;

    /// <summary>How far from the eye shadows are drawn, in metres; beyond it the scene is lit without them.</summary>
    public const float Distance = 14f;

    // Casters behind the covered part, between it and the light (a passenger's head above the table), still cast.
    private const float CasterReach = 30f;

    /// <summary>The steps the covered part's extent is rounded up to, in metres.</summary>
    private const float ExtentStep = 0.25f;

    /// <summary>The near cascade's map coordinates (0 to 1 across it) to the atlas's: a scale.</summary>
    public static readonly Vector2 NearToAtlas = new((float)Size / AtlasWidth, 1f);

    /// <summary>
    /// Where in the atlas (its coordinates, lowest corner then highest) the near cascade is taken: a texel in from its
    /// edges, where its taps stay in it.
    /// </summary>
    public static readonly Vector4 NearArea = new(1f / AtlasWidth, 1f / Size, (Size - 1f) / AtlasWidth, (Size - 1f) / Size);

    /// <summary>Where in the atlas the far cascade is taken, as <see cref="NearArea"/>.</summary>
    public static readonly Vector4 FarArea = new((Size + 1f) / AtlasWidth, 1f / Size, (Size + FarSize - 1f) / AtlasWidth, (FarSize - 1f) / Size);

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        void main() { }
        """;

    private readonly uint _framebuffer;
    private Material _material;
    private ShadowCascades _cascades;

    public ShadowMap()
    {
        DepthTexture = Rlgl.LoadTextureDepth(AtlasWidth, Size, false);
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (DepthTexture == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            throw new InvalidOperationException("the graphics driver gave no depth framebuffer for the shadow map");
        }
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            throw new InvalidOperationException("the shadow map's depth shader did not compile on this graphics driver");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>The depth texture's id on the graphics card: the near cascade at its left, the far one at its bottom right.</summary>
    public uint DepthTexture { get; }

    /// <summary>Where the cascades lie, as of the last <see cref="Begin"/>.</summary>
    public ShadowCascades Cascades => _cascades;

    /// <summary>
    /// Points the light (or the default one when null) at the covered part of <paramref name="view"/> (see
    /// <see cref="ShadowCascades.Fit"/>), binds the map, clears it and makes the near cascade the one drawn into; end
    /// with <see cref="End"/>.
    /// </summary>
    public void Begin(in ViewProjection view, Light? light)
    {
        _cascades = ShadowCascades.Fit(view, SceneRenderer.LightTerms(light).Direction,
            light?.ShadowAreaCenter ?? Vector3.Zero, light?.ShadowAreaSize ?? Vector3.Zero);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        // The whole atlas at once: llvmpipe clears all of a framebuffer faster than a scissored part of it.
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(0, 0, Size, Size);
        SceneRenderer.Begin(_cascades.Near, _cascades.LightView);
        // Back faces into the map: a lit front face never shadows itself.
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Makes the far cascade the one drawn into, or false (and draws nothing more) when the near one covers all that
    /// the far one would.
    /// </summary>
    public bool BeginFar()
    {
        if (!_cascades.HasFar) return false;
        Raylib.EndMode3D();
        Rlgl.Viewport(Size, 0, FarSize, FarSize);
        SceneRenderer.Begin(_cascades.Far, _cascades.LightView);
        return true;
    }

    /// <summary>
    /// The near cascade's map coordinates to the far one's place in the atlas (a scale and an offset across, then
    /// the far one's depth from the near one's); to a place outside the atlas when there is no far cascade.
    /// </summary>
    public static (Vector4 Across, Vector2 Depth) FarToAtlas(in ShadowCascades cascades)
    {
        if (!cascades.HasFar) return (new Vector4(0f, 0f, -1f, -1f), Vector2.Zero);
        var (scale, offset) = cascades.FarFromNear;
        var place = new Vector2((float)FarSize / AtlasWidth, (float)FarSize / Size);
        var start = new Vector2((float)Size / AtlasWidth, 0f);
        return (new Vector4(scale.X * place.X, scale.Y * place.Y, offset.X * place.X + start.X, offset.Y * place.Y + start.Y),
            new Vector2(scale.Z, offset.Z));
    }

    /// <summary>Whether a caster within the sphere is drawn into the far cascade (see <see cref="ShadowCascades.ReachesFar"/>).</summary>
    public bool ReachesFar(BoundingSphere bounds) => _cascades.ReachesFar(bounds);

    /// <summary>
    /// The light's view and the near cascade's orthographic projection (OpenGL's depth) over the covered part (see
    /// <see cref="CoveredBox"/>). Its extent is rounded up to steps, so that a small change of the view does not change
    /// the texel size, and its edges lie on whole texels of a view that turns with the light only, so that shadows'
    /// edges do not crawl when the covered part moves. Its depth reaches the floor of the covered part under all of it,
    /// so that every point above that floor whose place seen from the light lies in the cascade takes it.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) Fit(in ViewProjection view, Vector3 lightDirection, Vector3 areaCentre, Vector3 areaSize)
    {
        var lightView = LightView(lightDirection);
        var (min, max) = CoveredBox(view, areaCentre, areaSize);
        Span<Vector3> points = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++) points[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        return (lightView, Projection(lightView, points, min.Y, Size));
    }

    /// <summary>
    /// The far cascade's orthographic projection (OpenGL's depth) over the view's frustum from the near plane to
    /// <see cref="Distance"/> from the eye, above the floor of the shadow area when it has a size (nothing shows
    /// below it), rounded and placed on whole texels as <see cref="Fit"/>; null when none of it lies above the floor.
    /// </summary>
    internal static Matrix4x4? FitFar(in ViewProjection view, Vector3 lightDirection, Vector3 areaCentre, Vector3 areaSize)
    {
        var lightView = LightView(lightDirection);
        Span<Vector3> corners = stackalloc Vector3[8];
        CoveredCorners(view, corners);
        var floor = HasSize(areaSize) ? areaCentre.Y - areaSize.Y / 2f : float.MinValue;
        // The frustum's corners above the floor and where its twelve edges cross it.
        Span<Vector3> points = stackalloc Vector3[20];
        var count = 0;
        for (var i = 0; i < 8; i++)
            if (corners[i].Y >= floor) points[count++] = corners[i];
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corners[i];
                var b = corners[i | bit];
                if ((a.Y < floor) != (b.Y < floor)) points[count++] = Vector3.Lerp(a, b, (floor - a.Y) / (b.Y - a.Y));
            }
        if (count == 0) return null;
        return Projection(lightView, points[..count], floor == float.MinValue ? float.NaN : floor, FarSize);
    }

    /// <summary>
    /// The view's frustum from the near plane to <see cref="Distance"/> from the eye as a box, cut to the shadow area's
    /// box when it has a size and meets it: the part of the world that the near cascade and the contact shades cover.
    /// </summary>
    internal static (Vector3 Min, Vector3 Max) CoveredBox(in ViewProjection view, Vector3 areaCentre, Vector3 areaSize)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var covered = CoveredCorners(view, corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        if (covered && HasSize(areaSize))
        {
            var areaMin = Vector3.Max(min, areaCentre - areaSize / 2f);
            var areaMax = Vector3.Min(max, areaCentre + areaSize / 2f);
            if (areaMin.X < areaMax.X && areaMin.Y < areaMax.Y && areaMin.Z < areaMax.Z) return (areaMin, areaMax);
        }
        return (min, max);
    }

    /// <summary>
    /// The start and length of a span from <paramref name="low"/> to <paramref name="high"/> drawn in
    /// <paramref name="texels"/>: the length rounded up to a step and a step more, so that the start moved down onto a
    /// whole texel still takes all of it in.
    /// </summary>
    internal static (float Start, float Length) Snap(float low, float high, int texels)
    {
        var length = MathF.Ceiling((high - low) / ExtentStep) * ExtentStep + ExtentStep;
        return (MathF.Floor(low / (length / texels)) * (length / texels), length);
    }

    /// <summary>Draws one caster into the cascade drawn into at a world matrix (System.Numerics convention).</summary>
    public void DrawCaster(Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));

    /// <summary>Unbinds the map and gives the screen back its viewport and matrices.</summary>
    public void End()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        // The window's own framebuffer as it is now (rlgl's recorded size is the one the window opened with).
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    internal static Matrix4x4 LightView(Vector3 lightDirection)
    {
        var direction = MathUtil.NormalizeSafe(lightDirection);
        if (direction == Vector3.Zero) direction = -Vector3.UnitY;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, direction, up);
    }

    /// <summary>
    /// The orthographic projection that holds the points seen from the light, on whole texels of a cascade of
    /// <paramref name="texels"/> a side, from
    /// <see cref="CasterReach"/> before the nearest to the farthest, or to the floor at <paramref name="floor"/> under
    /// all of the projection when that lies farther (none when NaN).
    /// </summary>
    private static Matrix4x4 Projection(in Matrix4x4 lightView, ReadOnlySpan<Vector3> points, float floor, int texels)
    {
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var point in points)
        {
            var p = Vector3.Transform(point, lightView);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        var (left, width) = Snap(low.X, high.X, texels);
        var (bottom, height) = Snap(low.Y, high.Y, texels);
        // The view looks down -Z: the nearest depth to the light is the highest Z.
        var deepest = low.Z;
        var toWorld = Matrix4x4.Transpose(lightView); // a turn only
        var along = Vector3.TransformNormal(-Vector3.UnitZ, toWorld);
        if (!float.IsNaN(floor) && along.Y < -1e-3f)
        {
            // Along the light's line through each corner, down to the floor's plane.
            for (var i = 0; i < 4; i++)
            {
                var corner = Vector3.Transform(new Vector3(left + ((i & 1) == 0 ? 0f : width), bottom + ((i & 2) == 0 ? 0f : height), high.Z), toWorld);
                deepest = MathF.Min(deepest, high.Z - (corner.Y - floor) / -along.Y);
            }
        }
        return ViewProjection.ToOpenGlDepth(
            Matrix4x4.CreateOrthographicOffCenter(left, left + width, bottom, bottom + height, -high.Z - CasterReach, -deepest + 0.05f));
    }

    /// <summary>The rectangle of its view that an orthographic projection spans.</summary>
    internal static (Vector2 Min, Vector2 Max) Rect(in Matrix4x4 projection)
    {
        var min = new Vector2((-1f - projection.M41) / projection.M11, (-1f - projection.M42) / projection.M22);
        return (min, min + new Vector2(2f / projection.M11, 2f / projection.M22));
    }

    private static bool HasSize(Vector3 size) => size.X > 0f && size.Y > 0f && size.Z > 0f;

    /// <summary>
    /// The corners of the view's frustum from the near plane to <see cref="Distance"/> from the eye; false (and a
    /// cube of that distance around the eye) when the view cannot be inverted.
    /// </summary>
    private static bool CoveredCorners(in ViewProjection view, Span<Vector3> corners)
    {
        if (!Matrix4x4.Invert(view.ViewProjectionMatrix, out var inverse))
        {
            for (var i = 0; i < 8; i++)
                corners[i] = view.Eye + Distance * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
            return false;
        }
        var forward = Vector3.Normalize(new Vector3(-view.View.M13, -view.View.M23, -view.View.M33));
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -1f : 1f;
            var y = (i & 2) == 0 ? -1f : 1f;
            var near = Unproject(inverse, new Vector3(x, y, 0f));
            var far = Unproject(inverse, new Vector3(x, y, 1f));
            var ray = far - near;
            var along = Vector3.Dot(ray, forward);
            var t = along <= 1e-6f ? 1f : Math.Clamp((Distance - Vector3.Dot(near - view.Eye, forward)) / along, 0f, 1f);
            corners[i] = near;
            corners[i + 4] = near + ray * t;
        }
        return true;
    }

    private static Vector3 Unproject(in Matrix4x4 inverse, Vector3 ndc)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material);
        Rlgl.UnloadFramebuffer(_framebuffer); // deletes the attached depth texture with it
    }
}
