using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The key light's shadow map: a depth texture rendered from the light with an orthographic projection that covers
/// the part of the view near the camera (<see cref="Distance"/>) within the light's shadow area, which the lit shader
/// samples with a bilinear filter of its tests for smooth edges. Casters are drawn between <see cref="Begin"/> and <see cref="End"/> with <see cref="DrawCaster"/>.
/// Allocates nothing per frame; needs an open window.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side: at 2,048 over the shadow area, a texel is under a centimetre.</summary>
    public const int Size = 2048;

    /// <summary>How far from the eye shadows are drawn, in metres; beyond it the scene is lit without them.</summary>
    public const float Distance = 14f;

    // Casters behind the covered part, between it and the light (a passenger's head above the table), still cast.
    private const float CasterReach = 30f;

    /// <summary>The steps the covered part's extent is rounded up to, in metres.</summary>
    private const float ExtentStep = 0.25f;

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

    public ShadowMap()
    {
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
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

    /// <summary>The depth texture's id on the graphics card.</summary>
    public uint DepthTexture { get; }

    /// <summary>World to the light's clip space with OpenGL's depth (System.Numerics convention), as of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Points the light (or the default one when null) at the covered part of <paramref name="view"/> (see
    /// <see cref="Fit"/>), binds the map and clears it; end with <see cref="End"/>.
    /// </summary>
    public void Begin(in ViewProjection view, Light? light)
    {
        var (lightView, projection) = Fit(view, SceneRenderer.LightTerms(light).Direction,
            light?.ShadowAreaCenter ?? Vector3.Zero, light?.ShadowAreaSize ?? Vector3.Zero);
        LightViewProjection = lightView * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.Begin(projection, lightView);
        // Back faces into the map: a lit front face never shadows itself.
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// The light's view and orthographic projection (OpenGL's depth) over the covered part: the view's frustum from the
    /// near plane to <see cref="Distance"/> from the eye, cut to the shadow area's box when it has a size and meets the
    /// frustum. Its extent is rounded up to steps, so that a small change of the view does not change the texel size,
    /// and its edges lie on whole texels of a view that turns with the light only, so that shadows' edges do not crawl
    /// when the covered part moves.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) Fit(in ViewProjection view, Vector3 lightDirection, Vector3 areaCentre, Vector3 areaSize)
    {
        var direction = MathUtil.NormalizeSafe(lightDirection);
        if (direction == Vector3.Zero) direction = -Vector3.UnitY;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, direction, up);

        Span<Vector3> corners = stackalloc Vector3[8];
        var covered = CoveredCorners(view, corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        if (covered && areaSize.X > 0f && areaSize.Y > 0f && areaSize.Z > 0f)
        {
            var areaMin = Vector3.Max(min, areaCentre - areaSize / 2f);
            var areaMax = Vector3.Min(max, areaCentre + areaSize / 2f);
            if (areaMin.X < areaMax.X && areaMin.Y < areaMax.Y && areaMin.Z < areaMax.Z) (min, max) = (areaMin, areaMax);
        }

        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, lightView);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        // A step more than the extent, so that the edges moved onto whole texels still take all of it in.
        var width = MathF.Ceiling((high.X - low.X) / ExtentStep) * ExtentStep + ExtentStep;
        var height = MathF.Ceiling((high.Y - low.Y) / ExtentStep) * ExtentStep + ExtentStep;
        var left = MathF.Floor(low.X / (width / Size)) * (width / Size);
        var bottom = MathF.Floor(low.Y / (height / Size)) * (height / Size);
        // The view looks down -Z: the nearest depth to the light is the highest Z, and casters up to CasterReach
        // before it (a passenger's head above the table) still cast.
        var projection = ViewProjection.ToOpenGlDepth(
            Matrix4x4.CreateOrthographicOffCenter(left, left + width, bottom, bottom + height, -high.Z - CasterReach, -low.Z + 0.05f));
        return (lightView, projection);
    }

    /// <summary>Draws one caster into the map at a world matrix (System.Numerics convention).</summary>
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

    /// <summary>The sphere around the view's frustum from the near plane to <see cref="Distance"/> from the eye.</summary>
    internal static (Vector3 Centre, float Radius) CoveredSphere(in ViewProjection view)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        if (!CoveredCorners(view, corners)) return (view.Eye, Distance);
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8f;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        // Rounded up to a step, so that a small change of the view does not change the texel size.
        return (centre, MathF.Ceiling(radius * 4f) / 4f);
    }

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
