using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The shader of every mesh: one directional light with a soft wrap past the terminator, shadowed through the key
/// light's <see cref="ShadowMap"/> when one is set, a sky/ground ambient and a faint highlight, in the colour of the
/// material times the vertex colour (white for meshes without colours; merged batches carry their meshes' colours per
/// vertex), varied by the surface's pattern from the material's texture (the surfaces' detail, see
/// <see cref="SurfaceLooks"/>), darkened where objects stand (the <see cref="ContactMap"/>) and within a burnt
/// <see cref="Scorch"/>, in two programs: with the scorch and without. It unloads them itself.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lit per vertex: the meshes are primitives whose faces are flat or finely divided, so the light interpolated
    // across a face looks the same as lighting each pixel, and a software rasteriser (llvmpipe under Xvfb) fills
    // the screen several times faster. Few values are passed on to the pixels: each costs its interpolation there.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform mat4 contactViewProjection;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float emissive;
        uniform float surfaceFromMesh;
        uniform vec3 surfaceShift;
        uniform vec4 surfaceChannels[8];
        uniform float surfaceRepeats[8];
        out vec4 ambientPart;
        out vec3 directPart;
        out vec3 shadowCoord;
        out vec3 contactCoord;
        out vec2 surfaceUv;
        flat out vec4 surfaceWeights;
        #ifdef SCORCH
        out vec3 worldPosition;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 position = world.xyz;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toLight = -normalize(lightDirection);
            float facing = dot(n, toLight);
            float wrapped = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            // Sky above, warm ground bounce below: no face is ever one flat grey.
            vec3 hemisphere = mix(vec3(0.62, 0.56, 0.5), vec3(1.0, 1.02, 1.08), 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPosition - position);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0) * 0.15;
            vec4 base = colDiffuse * vertexColor;
            // Glowing meshes pass their colour on as it is, in the ambient part.
            ambientPart = vec4(emissive > 0.5 ? base.rgb : base.rgb * ambientColor * hemisphere, base.a);
            directPart = base.rgb * lightColor * wrapped + lightColor * highlight;
            // The light's projection is orthographic: its depth map's coordinates are linear across a face. Steeper
            // faces to the light need more bias against stripes of self-shadow.
            shadowCoord = (lightViewProjection * world).xyz * 0.5 + 0.5;
            shadowCoord.z -= mix(0.0015, 0.0004, clamp(facing, 0.0, 1.0));
            contactCoord = vec3((contactViewProjection * world).xy * 0.5 + 0.5, position.y);
            #ifdef SCORCH
            worldPosition = position;
            #endif
            // The surface's pattern along the mesh's own axes in metres (as SurfaceCoordinates works it out for
            // merged batches, which carry it): the two axes across the face that the normal picks, the pattern moved on
            // them by where it has run to (a belt's, see SurfaceScroll).
            vec2 onSurface = vertexTexCoord;
            if (surfaceFromMesh > 0.5)
            {
                vec3 p = vertexPosition * vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz)) - surfaceShift;
                vec3 a = abs(vertexNormal);
                onSurface = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
            }
            int kind = int(vertexTexCoord2.x + 0.5);
            surfaceUv = onSurface * surfaceRepeats[kind];
            surfaceWeights = surfaceChannels[kind];
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per pixel: the shadow test (the four texels of the depth map's cascade around the point, their results mixed by where it
    // lies between them, so that an edge fades smoothly across a texel instead of in texel-sized steps), one tap of
    // the surfaces' detail, one of the contact shades' map, and the scorch in the variant that has it.
    private const string FragmentSource = """
        in vec4 ambientPart;
        in vec3 directPart;
        in vec3 shadowCoord;
        in vec3 contactCoord;
        in vec2 surfaceUv;
        flat in vec4 surfaceWeights;
        #ifdef SCORCH
        in vec3 worldPosition;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        uniform vec2 nearToAtlas;
        uniform vec4 nearArea;
        uniform vec4 farToAtlas;
        uniform vec2 farDepth;
        uniform vec4 farArea;
        uniform float emissive;
        uniform sampler2D contactMap;
        uniform float contactsOn;
        #ifdef SCORCH
        uniform vec4 scorch;
        uniform vec2 scorchLook;
        #endif
        out vec4 finalColor;
        float lit()
        {
            if (shadowTexel.x <= 0.0) return 1.0;
            // Where the point lies in the atlas: in the near cascade a texel in from its edges (so that its taps stay
            // in it), else in the far one.
            vec2 a = shadowCoord.xy * nearToAtlas;
            float z = shadowCoord.z;
            if (any(lessThan(a, nearArea.xy)) || any(greaterThan(a, nearArea.zw)))
            {
                a = shadowCoord.xy * farToAtlas.xy + farToAtlas.zw;
                z = z * farDepth.x + farDepth.y;
                if (any(lessThan(a, farArea.xy)) || any(greaterThan(a, farArea.zw))) return 1.0;
            }
            if (z >= 1.0) return 1.0;
            // Lit where the point lies nearer the light than what the texel holds.
            vec2 s = a / shadowTexel - 0.5;
            vec2 k = floor(s);
            vec2 f = s - k;
            vec2 c = (k + 0.5) * shadowTexel;
            vec4 d = vec4(texture(shadowMap, c).r, texture(shadowMap, c + vec2(shadowTexel.x, 0.0)).r,
                texture(shadowMap, c + vec2(0.0, shadowTexel.y)).r, texture(shadowMap, c + shadowTexel).r);
            vec4 l = step(vec4(z), d);
            return mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
        }
        // What the objects standing here leave of the light (see ContactMap): their darkening, on what lies from the
        // height of their point of contact down to their reach, and up a third of it (their foot).
        float uncovered()
        {
            if (contactsOn <= 0.0) return 1.0;
            vec3 c = texture(contactMap, contactCoord.xy).rgb;
            float above = contactCoord.z - c.g * 2.55;
            float reach = c.b * 0.255 + 0.001;
            return 1.0 - c.r * clamp(1.0 - max(-above, 3.0 * above) / reach, 0.0, 1.0);
        }
        #ifdef SCORCH
        // The burnt spot: flatter than round, so that it spreads over the surface more than it climbs, black in the
        // middle and sooty brown out to a ragged edge.
        vec3 scorched()
        {
            vec3 d = (worldPosition - scorch.xyz) / scorch.w;
            d.y *= 1.6;
            float r = length(d);
            float seed = scorchLook.y * 6.2832;
            float edge = 0.82 + 0.1 * sin(d.x * 9.0 + seed) * sin(d.z * 8.0 - seed) + 0.06 * sin((d.x + d.z) * 23.0 + 2.0 * seed);
            float burn = (1.0 - smoothstep(edge * 0.45, edge, r)) * scorchLook.x;
            float soot = 1.0 - smoothstep(edge * 0.2, edge * 0.6, r);
            return mix(vec3(1.0), mix(vec3(0.34, 0.25, 0.18), vec3(0.1, 0.09, 0.08), soot), burn);
        }
        #endif
        void main()
        {
            if (emissive > 0.5) { finalColor = ambientPart; return; }
            float detail = 1.0 + dot(texture(texture0, surfaceUv) - 0.5, surfaceWeights);
            vec3 color = (ambientPart.rgb + directPart * mix(0.2, 1.0, lit())) * (detail * uncovered());
            #ifdef SCORCH
            color *= scorched();
            #endif
            finalColor = vec4(pow(clamp(color, 0.0, 1.0), vec3(1.0 / 1.1)), ambientPart.a);
        }
        """;

    /// <summary>Surface kinds the shader has room for.</summary>
    private const int MaxSurfaceKinds = 8;

    /// <summary>The texture units of the shadow map and the contact shades, clear of the units raylib binds a material's maps to.</summary>
    private const int ShadowUnit = 10;
    private const int ContactUnit = 11;

    private readonly Variant _plain;
    private readonly Variant _scorched;
    private readonly Variant[] _variants;
    private Variant _active;

    public LitShader()
    {
        _plain = new Variant(null);
        try
        {
            _scorched = new Variant("SCORCH");
        }
        catch
        {
            _plain.Dispose();
            throw;
        }
        _variants = [_plain, _scorched];
        _active = _plain;
        SetSurfaceLooks();
        SetEmissive(false);
        SetShadows(null);
        SetSurfaceFromMesh(true);
        SetSurfaceShift(Vector3.Zero);
        SetSurfaceKind(SurfaceKind.Plain);
        SetContacts(null);
        SetScorch(null);
    }

    /// <summary>
    /// The program to draw with as of the last <see cref="SetScorch"/>: the one with the scorch while a scorch is burnt,
    /// else the one without (a software rasteriser works out a term it skips all the same). Both take every other setting.
    /// </summary>
    public Shader Shader => _active.Shader;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        foreach (var v in _variants)
        {
            Raylib.SetShaderValue(v.Shader, v.LightDirection, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.AmbientColor, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.ViewPosition, eye, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Colours as they are, unlit and unshadowed (glowing particles), or lit again.</summary>
    public void SetEmissive(bool on)
    {
        foreach (var v in _variants) Raylib.SetShaderValue(v.Shader, v.Emissive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Works the surface coordinates out from the mesh's own vertices and its matrix (a mesh drawn on its own), or
    /// takes them as the vertices carry them (a merged batch, whose matrix is the identity).
    /// </summary>
    public void SetSurfaceFromMesh(bool fromMesh)
    {
        foreach (var v in _variants) Raylib.SetShaderValue(v.Shader, v.SurfaceFromMesh, fromMesh ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>How far the pattern of the meshes drawn next on their own has run, in metres along their own axes (zero for most).</summary>
    public void SetSurfaceShift(Vector3 shift)
    {
        foreach (var v in _variants) Raylib.SetShaderValue(v.Shader, v.SurfaceShift, shift, ShaderUniformDataType.Vec3);
    }

    /// <summary>The surface kind of the meshes drawn next that carry none per vertex (every mesh but a merged batch).</summary>
    public void SetSurfaceKind(SurfaceKind kind)
    {
        // A vertex attribute's default is the context's, not a program's; both programs have it at the same place.
        var location = _active.Shader.Locs[(int)ShaderLocationIndex.VertexTexcoord02];
        if (location < 0) return;
        var value = stackalloc float[] { (float)kind, 0f };
        Rlgl.SetVertexAttributeDefault(location, value, (int)ShaderAttributeDataType.Vec2, 2);
    }

    /// <summary>Darkens around the contact shades of the given map from now on (bound to its own texture unit), or not when null.</summary>
    public void SetContacts(ContactMap? map)
    {
        foreach (var v in _variants)
        {
            Raylib.SetShaderValue(v.Shader, v.ContactsOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
            if (map is not null) BindMap(v.Shader, v.ContactViewProjection, map.ViewProjection, v.ContactMap, ContactUnit, map.Texture);
        }
    }

    /// <summary>
    /// Darkens every lit surface around a burnt scorch, or nothing when there is none or it is not burnt; picks the
    /// <see cref="Shader"/> to draw with.
    /// </summary>
    public void SetScorch(Scorch? scorch)
    {
        if (scorch is not { IsBurnt: true })
        {
            _active = _plain;
            return;
        }
        _active = _scorched;
        Raylib.SetShaderValue(_scorched.Shader, _scorched.Scorch, new Vector4(scorch.Centre, scorch.Radius), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_scorched.Shader, _scorched.ScorchLook, new Vector2(scorch.Strength, scorch.EdgeSeed), ShaderUniformDataType.Vec2);
    }

    private void SetSurfaceLooks()
    {
        if (SurfaceLooks.Count > MaxSurfaceKinds) throw new InvalidOperationException($"The lit shader has room for {MaxSurfaceKinds} surface kinds.");
        var channels = stackalloc Vector4[MaxSurfaceKinds];
        var repeats = stackalloc float[MaxSurfaceKinds];
        for (var i = 0; i < MaxSurfaceKinds; i++)
        {
            var kind = (SurfaceKind)Math.Min(i, SurfaceLooks.Count - 1);
            channels[i] = i < SurfaceLooks.Count ? SurfaceLooks.Channels(kind) : Vector4.Zero;
            repeats[i] = SurfaceLooks.Repeats(kind);
        }
        foreach (var v in _variants)
        {
            Raylib.SetShaderValueV(v.Shader, Raylib.GetShaderLocation(v.Shader, "surfaceChannels"), channels, ShaderUniformDataType.Vec4, MaxSurfaceKinds);
            Raylib.SetShaderValueV(v.Shader, Raylib.GetShaderLocation(v.Shader, "surfaceRepeats"), repeats, ShaderUniformDataType.Float, MaxSurfaceKinds);
        }
    }

    /// <summary>Shades with the given shadow map from now on (bound to its own texture unit), or without shadows when null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        foreach (var v in _variants)
        {
            var texel = map is null ? Vector2.Zero : new Vector2(1f / ShadowMap.AtlasWidth, 1f / ShadowMap.Size);
            Raylib.SetShaderValue(v.Shader, v.ShadowTexel, texel, ShaderUniformDataType.Vec2);
            if (map is null) continue;
            var (farToAtlas, farDepth) = ShadowMap.FarToAtlas(map.Cascades);
            Raylib.SetShaderValue(v.Shader, v.NearToAtlas, ShadowMap.NearToAtlas, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(v.Shader, v.NearArea, ShadowMap.NearArea, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.FarToAtlas, farToAtlas, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.FarDepth, farDepth, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(v.Shader, v.FarArea, ShadowMap.FarArea, ShaderUniformDataType.Vec4);
            BindMap(v.Shader, v.LightViewProjection, map.Cascades.NearViewProjection, v.ShadowMap, ShadowUnit, map.DepthTexture);
        }
    }

    /// <summary>Sets a map's world-to-map matrix and binds its texture to its own unit for its sampler.</summary>
    private static void BindMap(Shader shader, int matrixLocation, Matrix4x4 worldToMap, int samplerLocation, int unit, uint texture)
    {
        Raylib.SetShaderValueMatrix(shader, matrixLocation, Matrix4x4.Transpose(worldToMap));
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(samplerLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>Unloads both programs; a material that drew with one must not unload it as well.</summary>
    public void Dispose()
    {
        _plain.Dispose();
        _scorched.Dispose();
    }

    /// <summary>One compiled program of the shader, with the given define or none, and its uniforms' locations.</summary>
    private sealed class Variant : IDisposable
    {
        public Variant(string? define)
        {
            var header = "#version 330\n" + (define is null ? "" : $"#define {define}\n");
            Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            AmbientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            LightViewProjection = Raylib.GetShaderLocation(Shader, "lightViewProjection");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            NearToAtlas = Raylib.GetShaderLocation(Shader, "nearToAtlas");
            NearArea = Raylib.GetShaderLocation(Shader, "nearArea");
            FarToAtlas = Raylib.GetShaderLocation(Shader, "farToAtlas");
            FarDepth = Raylib.GetShaderLocation(Shader, "farDepth");
            FarArea = Raylib.GetShaderLocation(Shader, "farArea");
            Emissive = Raylib.GetShaderLocation(Shader, "emissive");
            SurfaceFromMesh = Raylib.GetShaderLocation(Shader, "surfaceFromMesh");
            SurfaceShift = Raylib.GetShaderLocation(Shader, "surfaceShift");
            ContactMap = Raylib.GetShaderLocation(Shader, "contactMap");
            ContactsOn = Raylib.GetShaderLocation(Shader, "contactsOn");
            ContactViewProjection = Raylib.GetShaderLocation(Shader, "contactViewProjection");
            Scorch = Raylib.GetShaderLocation(Shader, "scorch");
            ScorchLook = Raylib.GetShaderLocation(Shader, "scorchLook");
        }

        public Shader Shader { get; }
        public int LightDirection { get; }
        public int LightColor { get; }
        public int AmbientColor { get; }
        public int ViewPosition { get; }
        public int LightViewProjection { get; }
        public int ShadowMap { get; }
        public int ShadowTexel { get; }
        public int NearToAtlas { get; }
        public int NearArea { get; }
        public int FarToAtlas { get; }
        public int FarDepth { get; }
        public int FarArea { get; }
        public int Emissive { get; }
        public int SurfaceFromMesh { get; }
        public int SurfaceShift { get; }
        public int ContactMap { get; }
        public int ContactsOn { get; }
        public int ContactViewProjection { get; }
        public int Scorch { get; }
        public int ScorchLook { get; }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
