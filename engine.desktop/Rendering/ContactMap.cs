using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The contact shades of a frame seen from straight above, for the lit shader to take in one texture tap: each
/// <see cref="ContactShade"/> is drawn as a soft ellipse whose red is the darkening (strongest at its middle), green
/// the height of its point of contact (in centimetres) and blue its reach (in millimetres), blended by the maximum.
/// It covers the same part of the view as the <see cref="ShadowMap"/>. Allocates nothing per frame; needs an open window.
/// </summary>
internal sealed class ContactMap : IDisposable
{
    /// <summary>Texels along each side: over the covered part of about 5 m, a texel is about 2 cm.</summary>
    public const int Size = 512;

    /// <summary>The highest point of contact the green channel holds, in metres (a centimetre a step).</summary>
    public const float MaxHeight = 2.55f;

    /// <summary>The longest reach the blue channel holds, in metres (a millimetre a step).</summary>
    public const float MaxReach = 0.255f;

    private const int Segments = 16;
    private const int GlMax = 0x8008;
    private const int GlOne = 1;

    private readonly RenderTexture2D _target;

    public ContactMap()
    {
        _target = Raylib.LoadRenderTexture(Size, Size);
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

    /// <summary>Draws the shades that lie in the covered part of the view; the screen's viewport is given back after.</summary>
    public void Draw(in ViewProjection view, IReadOnlyList<ContactShade> shades)
    {
        var (centre, radius) = ShadowMap.CoveredSphere(view);
        var lookDown = Matrix4x4.CreateLookAt(centre + Vector3.UnitY * (radius + 10f), centre, -Vector3.UnitZ);
        var projection = Desktop.ViewProjection.ToOpenGlDepth(Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.05f, 2f * radius + 20f));
        ViewProjection = lookDown * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, Size, Size);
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
            if (MathF.Abs(point.X - centre.X) > radius + reach || MathF.Abs(point.Z - centre.Z) > radius + reach) continue;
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
