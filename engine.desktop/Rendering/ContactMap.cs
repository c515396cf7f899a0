using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The contact shades of a frame seen from straight above, for the lit shader to take in one texture tap: each
/// <see cref="ContactShade"/> is drawn as a soft ellipse whose red is the darkening (strongest at its middle), green
/// the height of its point of contact (in centimetres) and blue its reach (in millimetres), blended by the maximum.
/// It covers the part of the view near the camera within the light's shadow area, as the <see cref="ShadowMap"/>'s near
/// cascade does (<see cref="ShadowMap.CoveredBox"/>), on whole texels. Allocates nothing per frame; needs an open window.
/// </summary>
internal sealed class ContactMap : IDisposable
{
    /// <summary>Texels across (along x): over the shared scene's shadow area, 15.5 m wide, a texel is 1.5 cm.</summary>
    public const int Width = 1024;

    /// <summary>Texels deep (along z): over the shared scene's shadow area, 8.5 m deep, a texel is 1.7 cm.</summary>
    public const int Depth = 512;

    /// <summary>The highest point of contact the green channel holds, in metres (a centimetre a step).</summary>
    public const float MaxHeight = 2.55f;

    /// <summary>The longest reach the blue channel holds, in metres (a millimetre a step).</summary>
    public const float MaxReach = 0.255f;

    /// <summary>How high above the highest point of contact the map looks down from, in metres.</summary>
    private const float LookHeight = MaxHeight + 10f;

    private const int Segments = 16;
    private const int GlMax = 0x8008;
    private const int GlOne = 1;

    private readonly RenderTexture2D _target;

    public ContactMap()
    {
        _target = Raylib.LoadRenderTexture(Width, Depth);
        if (_target.Id == 0) throw new InvalidOperationException("the graphics driver gave no framebuffer for the contact shades");
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    /// <summary>The map's texture id on the graphics card.</summary>
    public uint Texture => _target.Texture.Id;

    /// <summary>World to the map's clip space (System.Numerics convention), as of the last <see cref="Draw"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Shades drawn in the last <see cref="Draw"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Draws the shades that lie in the covered part of the view (see <see cref="Fit"/>, with the shadow area of the
    /// light or none when null); the screen's viewport is given back after.
    /// </summary>
    public void Draw(in ViewProjection view, Light? light, IReadOnlyList<ContactShade> shades)
    {
        var (lookDown, projection) = Fit(view, light?.ShadowAreaCenter ?? Vector3.Zero, light?.ShadowAreaSize ?? Vector3.Zero);
        ViewProjection = lookDown * projection;
        // The covered part's rectangle on the ground: the look-down view's x is the world's, its y the world's -z.
        var (low, high) = ShadowMap.Rect(projection);
        var (minX, maxX, minZ, maxZ) = (low.X, high.X, -high.Y, -low.Y);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, Width, Depth);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.Begin(projection, lookDown);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMax);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Count = 0;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < shades.Count; i++)
        {
            var shade = shades[i];
            var point = shade.Point;
            var reach = MathF.Max(shade.HalfWidth, shade.HalfDepth);
            if (point.X + reach < minX || point.X - reach > maxX || point.Z + reach < minZ || point.Z - reach > maxZ) continue;
            DrawShade(shade, point);
            Count++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// The view from straight above and the orthographic projection (OpenGL's depth) over the ground under the covered
    /// part (<see cref="ShadowMap.CoveredBox"/>), its extent rounded up to steps and its edges on whole texels, so that
    /// shades do not crawl when the covered part moves.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) Fit(in ViewProjection view, Vector3 areaCentre, Vector3 areaSize)
    {
        var (min, max) = ShadowMap.CoveredBox(view, areaCentre, areaSize);
        var lookDown = Matrix4x4.CreateLookAt(new Vector3(0f, LookHeight, 0f), new Vector3(0f, LookHeight - 1f, 0f), -Vector3.UnitZ);
        var (left, width) = ShadowMap.Snap(min.X, max.X, Width);
        var (bottom, height) = ShadowMap.Snap(-max.Z, -min.Z, Depth);
        var projection = Desktop.ViewProjection.ToOpenGlDepth(
            Matrix4x4.CreateOrthographicOffCenter(left, left + width, bottom, bottom + height, 0.05f, LookHeight + 10f));
        return (lookDown, projection);
    }

    /// <summary>
    /// A fan of rings: full from the middle to 55 % of the way out (under the object, where its edge meets the surface),
    /// then falling through a third at 80 % to none at the edge.
    /// </summary>
    private static void DrawShade(ContactShade shade, Vector3 point)
    {
        var forward2 = shade.Heading;
        var forward = new Vector3(forward2.X, 0f, forward2.Y) * shade.HalfDepth;
        var right = new Vector3(forward2.Y, 0f, -forward2.X) * shade.HalfWidth;
        var strength = ToByte(shade.Strength);
        var height = ToByte(point.Y / MaxHeight);
        var reach = ToByte(shade.Reach / MaxReach);
        var falling = (byte)(strength / 3);
        for (var s = 0; s < Segments; s++)
        {
            var a0 = s * MathF.Tau / Segments;
            var a1 = (s + 1) * MathF.Tau / Segments;
            var e0 = right * MathF.Cos(a0) + forward * MathF.Sin(a0);
            var e1 = right * MathF.Cos(a1) + forward * MathF.Sin(a1);
            Vertex(point, strength, height, reach);
            Vertex(point + e0 * 0.55f, strength, height, reach);
            Vertex(point + e1 * 0.55f, strength, height, reach);
            Band(point, e0, e1, 0.55f, strength, 0.8f, falling, height, reach);
            Band(point, e0, e1, 0.8f, falling, 1f, 0, height, reach);
        }
    }

    /// <summary>The band of a segment between two rings, as two triangles.</summary>
    private static void Band(Vector3 point, Vector3 e0, Vector3 e1, float inner, byte innerDark, float outer, byte outerDark, byte height, byte reach)
    {
        Vertex(point + e0 * inner, innerDark, height, reach);
        Vertex(point + e0 * outer, outerDark, height, reach);
        Vertex(point + e1 * outer, outerDark, height, reach);
        Vertex(point + e0 * inner, innerDark, height, reach);
        Vertex(point + e1 * outer, outerDark, height, reach);
        Vertex(point + e1 * inner, innerDark, height, reach);
    }

    private static void Vertex(Vector3 p, byte dark, byte height, byte reach)
    {
        Rlgl.Color4ub(dark, height, reach, 255);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
