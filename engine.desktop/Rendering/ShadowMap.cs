using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The key light's shadow map: a depth texture rendered from the light with an orthographic projection that covers
/// the part of the view near the camera (<see cref="Distance"/>), which the lit shader samples with a 3x3 filter for
/// soft edges. Casters are drawn between <see cref="Begin"/> and <see cref="End"/> with <see cref="DrawCaster"/>.
/// Allocates nothing per frame; needs an open window.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels along each side: at 2,048 the 3x3 filter blurs an edge over about two centimetres at the table.</summary>
    public const int Size = 2048;

    /// <summary>How far from the eye shadows are drawn, in metres; beyond it the scene is lit without them.</summary>
    public const float Distance = 14f;

    // Casters behind the covered part, between it and the light (a passenger's head above the table), still cast.
    private const float CasterReach = 30f;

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

    /// <summary>Points the light at the covered part of <paramref name="view"/>, binds the map and clears it; end with <see cref="End"/>.</summary>
    public void Begin(in ViewProjection view, Vector3 lightDirection)
    {
        var (centre, radius) = CoveredSphere(view);
        var direction = MathUtil.NormalizeSafe(lightDirection);
        if (direction == Vector3.Zero) direction = -Vector3.UnitY;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(centre - direction * (radius + CasterReach), centre, up);
        // Whole texels only, so that the shadows' edges do not crawl when the camera's covered part moves a little.
        var texel = 2f * radius / Size;
        var origin = Vector3.Transform(centre, lightView);
        lightView *= Matrix4x4.CreateTranslation(
            MathF.Round(origin.X / texel) * texel - origin.X, MathF.Round(origin.Y / texel) * texel - origin.Y, 0f);
        var projection = ViewProjection.ToOpenGlDepth(Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.05f, 2f * radius + CasterReach));
        LightViewProjection = lightView * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.Begin(projection, lightView);
        // Back faces into the map: a lit front face never shadows itself.
        Rlgl.SetCullFace(0);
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
        if (!Matrix4x4.Invert(view.ViewProjectionMatrix, out var inverse)) return (view.Eye, Distance);
        var forward = Vector3.Normalize(new Vector3(-view.View.M13, -view.View.M23, -view.View.M33));
        Span<Vector3> corners = stackalloc Vector3[8];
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
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8f;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        // Rounded up to a step, so that a small change of the view does not change the texel size.
        return (centre, MathF.Ceiling(radius * 4f) / 4f);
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
