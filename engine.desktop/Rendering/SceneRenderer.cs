using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Draws a host's render world in 3D: first the key light's shadow map, then opaque meshes (those that stand still merged into batches, see
/// <see cref="StaticMeshBatcher"/>; then those of lingering <see cref="MeshPose"/>s that left the world), particle bursts, see-through meshes, then trails as ribbons, with the lit
/// shader. What lies wholly outside the view is not drawn. Needs an open window; allocates nothing per frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly StaticMeshBatcher _batcher = new();
    private readonly BatchMeshes _batchMeshes;
    private readonly ShadowMap? _shadowMap;
    private readonly ContactMap? _contactMap;
    private readonly SurfaceTexture _surfaces = new();
    private readonly Texture2D _defaultAlbedo;
    private Material _material;
    private SurfaceKind _surfaceKind;
    private Vector3 _surfaceShift;
    private ViewFrustum _frustum;
    private Matrix4x4 _viewProjection;
    private int _screenHeight;

    public SceneRenderer()
    {
        _meshes = new MeshLibrary();
        _batchMeshes = new BatchMeshes(_meshes);
        _shader = new LitShader();
        try
        {
            _shadowMap = new ShadowMap();
        }
        catch (InvalidOperationException e)
        {
            ShadowsUnavailable = e.Message;
        }
        try
        {
            _contactMap = new ContactMap();
        }
        catch (InvalidOperationException e)
        {
            ContactShadesUnavailable = e.Message;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _defaultAlbedo = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Meshes on the graphics card: the built-in ones and the merged batches.</summary>
    public int MeshCount => _meshes.Count + _batchMeshes.Count;

    /// <summary>Meshes, batches and particles drawn in the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Casters drawn into the shadow map in the last <see cref="Draw"/>.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Meshes and particles left out of the last <see cref="Draw"/> because they lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Live batches in the last <see cref="Draw"/>.</summary>
    public int Batches { get; private set; }

    /// <summary>Merges static meshes into batches; off draws every mesh on its own (for comparisons).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Leaves out what lies wholly outside the view; off draws everything (for comparisons).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Shadows from the key light (<see cref="ShadowMap"/>); off lights the scene without them (for comparisons).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Why the driver could not give the shadow map, or null; the scene is then drawn without shadows.</summary>
    public string? ShadowsUnavailable { get; }

    /// <summary>Why the driver could not give the contact shades' map, or null; the scene is then drawn without them.</summary>
    public string? ContactShadesUnavailable { get; }

    /// <summary>Contact shades drawn in the last <see cref="Draw"/> (those in the covered part of the view).</summary>
    public int Contacts { get; private set; }

    /// <summary>Darkens where objects stand (<see cref="ContactMap"/>); off leaves it out (for comparisons).</summary>
    public bool ContactShades { get; set; } = true;

    /// <summary>Draws round meshes small on screen with fewer segments (<see cref="MeshDetail"/>); off draws all at full detail.</summary>
    public bool LevelOfDetail { get; set; } = true;

    /// <summary>Draws the scene; with <paramref name="outlineColliders"/> the colliders' wire outlines and the navigation markers on top.</summary>
    public void Draw(EngineHost host, in ViewProjection view, bool outlineColliders)
    {
        var world = RenderWorld.For(host);
        DrawCalls = Culled = Batches = ShadowDrawCalls = 0;
        _viewProjection = view.ViewProjectionMatrix;
        _screenHeight = host.ScreenHeight;
        _frustum = Culling ? new ViewFrustum(_viewProjection) : ViewFrustum.Everything;

        IReadOnlyList<MeshRenderer> meshes;
        if (Batching)
        {
            _batcher.Update(world.Meshes, _frustum);
            meshes = _batcher.Loose;
        }
        else
        {
            _batcher.Clear();
            meshes = world.Meshes;
        }
        _batchMeshes.Sync(_batcher.Batches, _viewProjection, _screenHeight, LevelOfDetail);
        var shadows = Shadows ? _shadowMap : null;
        if (shadows is not null) DrawShadowMap(shadows, view, world.MainLight, meshes, world.Lingering);
        _shader.SetShadows(shadows);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _surfaces.For(world.SurfaceDetail, host.Log);
        var contacts = ContactShades ? _contactMap : null;
        contacts?.Draw(view, world.MainLight, world.Contacts);
        Contacts = contacts?.Count ?? 0;
        _shader.SetContacts(contacts);
        _shader.SetScorch(world.Scorch);
        _material.Shader = _shader.Shader;

        Begin(view);
        SetLight(world.MainLight, view.Eye);
        ResetVertexColor();
        _shader.SetSurfaceKind(_surfaceKind = SurfaceKind.Plain);
        if (Batching) DrawBatches();
        for (var i = 0; i < meshes.Count; i++)
            if (meshes[i].Color.A >= StaticMeshBatcher.OpaqueAlpha) DrawMesh(meshes[i]);
        DrawLingering(world.Lingering);

        Rlgl.DisableDepthMask();
        var bursts = world.Bursts;
        for (var i = 0; i < bursts.Count; i++)
            if (!bursts[i].Additive) DrawBurst(bursts[i]);
        DrawGlowingBursts(bursts);
        for (var i = 0; i < meshes.Count; i++)
            if (meshes[i].Color.A < StaticMeshBatcher.OpaqueAlpha && meshes[i].Color.A > 0f) DrawMesh(meshes[i]);
        var trails = world.Trails;
        for (var i = 0; i < trails.Count; i++) DrawTrail(trails[i], view.Eye);
        Rlgl.EnableDepthMask();

        if (outlineColliders)
        {
            ColliderOutlines.Draw(host.Physics.Colliders);
            NavigationMarkers.Draw(host.Navigation);
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Renders the key light's depth: every live batch and opaque mesh, whether in view or not (what lies outside the
    /// view may shadow what is in it), round ones at the detail they are drawn with, into the near cascade; then those
    /// that reach the far one into it.
    /// </summary>
    private void DrawShadowMap(ShadowMap map, in ViewProjection view, Light? light, IReadOnlyList<MeshRenderer> meshes,
        IReadOnlyList<MeshPose> lingering)
    {
        map.Begin(view, light);
        DrawCasters(map, meshes, lingering, far: false);
        if (map.BeginFar()) DrawCasters(map, meshes, lingering, far: true);
        map.End();
    }

    /// <summary>The casters into the cascade drawn into; into the far one only those that reach it.</summary>
    private void DrawCasters(ShadowMap map, IReadOnlyList<MeshRenderer> meshes, IReadOnlyList<MeshPose> lingering, bool far)
    {
        var batches = _batcher.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            if (!batches[i].IsLive || (far && !map.ReachesFar(batches[i].Bounds))) continue;
            map.DrawCaster(_batchMeshes[i], Matrix4x4.Identity);
            ShadowDrawCalls++;
        }
        for (var i = 0; i < meshes.Count; i++) DrawCaster(map, meshes[i], far);
        for (var i = 0; i < lingering.Count; i++)
        {
            var renderers = lingering[i].Renderers;
            for (var j = 0; j < renderers.Count; j++)
                if (IsLingering(renderers[j])) DrawCaster(map, renderers[j], far);
        }
    }

    private void DrawCaster(ShadowMap map, MeshRenderer renderer, bool far)
    {
        if (renderer.Color.A < StaticMeshBatcher.OpaqueAlpha) return;
        var world = renderer.WorldMatrix;
        var bounds = BoundingSphere.Of(renderer.Mesh, world);
        if (far && !map.ReachesFar(bounds)) return;
        var level = LevelOfDetail ? MeshDetail.LevelFor(renderer.Mesh, bounds, _viewProjection, _screenHeight) : 0;
        map.DrawCaster(_meshes[renderer.Mesh, level], world);
        ShadowDrawCalls++;
    }

    /// <summary>A mesh of a lingering pose that is drawn as lingering: enabled itself, but out of the world with its object.</summary>
    private static bool IsLingering(MeshRenderer renderer) => renderer.Enabled && !renderer.IsActiveAndEnabled && !renderer.IsDestroyed;

    /// <summary>Draws one mesh with the lit shader at a world matrix (System.Numerics convention), unless it lies outside the view.</summary>
    public void DrawMesh(PrimitiveMesh mesh, Color color, in Matrix4x4 world) => DrawMesh(mesh, color, SurfaceKind.Plain, world);

    /// <summary>Draws one mesh with a surface's pattern, as <see cref="DrawMesh(PrimitiveMesh, Color, in Matrix4x4)"/>.</summary>
    public void DrawMesh(PrimitiveMesh mesh, Color color, SurfaceKind surface, in Matrix4x4 world) => DrawMesh(mesh, color, surface, Vector3.Zero, world);

    /// <summary>Draws one mesh with a surface's pattern run on by a shift (see <see cref="SurfaceScroll"/>), unless it lies outside the view.</summary>
    private void DrawMesh(PrimitiveMesh mesh, Color color, SurfaceKind surface, Vector3 surfaceShift, in Matrix4x4 world)
    {
        var bounds = BoundingSphere.Of(mesh, world);
        if (!_frustum.MayContain(bounds.Centre, bounds.Radius))
        {
            Culled++;
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        SetSurfaceKind(surface);
        SetSurfaceShift(surfaceShift);
        var level = LevelOfDetail ? MeshDetail.LevelFor(mesh, bounds, _viewProjection, _screenHeight) : 0;
        // raylib's matrices are the transpose of System.Numerics ones.
        Raylib.DrawMesh(_meshes[mesh, level], _material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void DrawBatches()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White; // the colours are in the vertices
        _shader.SetSurfaceFromMesh(false); // and the surfaces too
        var batches = _batcher.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!batch.IsLive) continue;
            Batches++;
            if (!_frustum.MayContain(batch.Bounds.Centre, batch.Bounds.Radius))
            {
                Culled++;
                continue;
            }
            Raylib.DrawMesh(_batchMeshes[i], _material, Matrix4x4.Identity);
            DrawCalls++;
        }
        _shader.SetSurfaceFromMesh(true);
    }

    /// <summary>The surface kind of the loose meshes drawn next, set only when it changes.</summary>
    private void SetSurfaceKind(SurfaceKind kind)
    {
        if (kind == _surfaceKind) return;
        _shader.SetSurfaceKind(kind);
        _surfaceKind = kind;
    }

    /// <summary>The shift of the pattern of the loose meshes drawn next, set only when it changes.</summary>
    private void SetSurfaceShift(Vector3 shift)
    {
        if (shift == _surfaceShift) return;
        _shader.SetSurfaceShift(shift);
        _surfaceShift = shift;
    }

    /// <summary>The vertex colour of meshes without colours: white, so the material's colour shows as it is.</summary>
    private void ResetVertexColor()
    {
        var location = _shader.Shader.Locs[(int)ShaderLocationIndex.VertexColor];
        if (location < 0) return;
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(location, white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Sets raylib's projection and view to the given ones and turns depth testing on; end with EndMode3D.</summary>
    public static void Begin(in ViewProjection view) => Begin(view.OpenGlProjection, view.View);

    /// <summary>
    /// Sets raylib's projection (with OpenGL's depth) and view, System.Numerics convention, and turns depth testing on;
    /// end with EndMode3D.
    /// </summary>
    internal static void Begin(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics' row-major memory is the column-major order OpenGL reads.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Sets the light of the lit shader: the given light, or a soft default when the scene has none.</summary>
    public void SetLight(Light? light, Vector3 eye)
    {
        var (direction, color, ambient) = LightTerms(light);
        _shader.SetLight(direction, color, ambient, eye);
    }

    /// <summary>The lit shader's direction, colour and ambient for a light, or a soft default when there is none.</summary>
    public static (Vector3 Direction, Vector3 Color, Vector3 Ambient) LightTerms(Light? light)
    {
        if (light is null) return (DefaultLightDirection, new Vector3(0.75f), new Vector3(0.75f, 0.8f, 0.9f) * 0.45f);
        var c = light.Color;
        var a = light.AmbientColor;
        return (light.Direction, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B) * light.AmbientIntensity);
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var world = renderer.WorldMatrix;
        DrawMesh(renderer.Mesh, renderer.Color, renderer.Surface, renderer.Scroll?.Shift ?? Vector3.Zero, world);
    }

    /// <summary>The opaque meshes of lingering poses that have left the world, where they were and as posed.</summary>
    private void DrawLingering(IReadOnlyList<MeshPose> poses)
    {
        for (var i = 0; i < poses.Count; i++)
        {
            var renderers = poses[i].Renderers;
            for (var j = 0; j < renderers.Count; j++)
                if (IsLingering(renderers[j]) && renderers[j].Color.A >= StaticMeshBatcher.OpaqueAlpha) DrawMesh(renderers[j]);
        }
    }

    /// <summary>The additive bursts, unlit and added to the colour behind them; drawn after the lit ones so they glow over smoke.</summary>
    private void DrawGlowingBursts(IReadOnlyList<ParticleBurst> bursts)
    {
        var any = false;
        for (var i = 0; i < bursts.Count && !any; i++) any = bursts[i].Additive && bursts[i].IsPlaying;
        if (!any) return;
        _shader.SetEmissive(true);
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < bursts.Count; i++)
            if (bursts[i].Additive) DrawBurst(bursts[i]);
        Raylib.EndBlendMode();
        _shader.SetEmissive(false);
    }

    private void DrawBurst(ParticleBurst burst)
    {
        if (!burst.IsPlaying) return;
        var particles = burst.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.IsAlive) continue;
            var size = burst.SizeAt(p);
            if (size <= 0f) continue;
            var world = Matrix4x4.CreateScale(burst.Shape * size) * Matrix4x4.CreateTranslation(p.Position);
            DrawMesh(burst.Mesh, burst.ColorAt(p), world);
        }
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        if (points.Length < 2) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var previousCentre = points[0].Position;
        var previousSide = TrailRibbon.HalfWidthAt(points, 0, trail.WidthAt(0), eye);
        var previousColor = trail.ColorAt(0).ToRaylib();
        for (var i = 1; i < points.Length; i++)
        {
            var centre = points[i].Position;
            var side = TrailRibbon.HalfWidthAt(points, i, trail.WidthAt(i), eye);
            var color = trail.ColorAt(i).ToRaylib();
            Vertex(previousCentre - previousSide, previousColor);
            Vertex(previousCentre + previousSide, previousColor);
            Vertex(centre + side, color);
            Vertex(previousCentre - previousSide, previousColor);
            Vertex(centre + side, color);
            Vertex(centre - side, color);
            previousCentre = centre;
            previousSide = side;
            previousColor = color;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>raylib's own shader, which unloading a material leaves alone.</summary>
    internal static Shader DefaultShader() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _defaultAlbedo; // the surfaces' texture is unloaded on its own
        _material.Shader = DefaultShader(); // the lit shader unloads its programs itself
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
        _surfaces.Dispose();
        _shadowMap?.Dispose();
        _contactMap?.Dispose();
        _batchMeshes.Dispose();
        _meshes.Dispose();
    }
}
