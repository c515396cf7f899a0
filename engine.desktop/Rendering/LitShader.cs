using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The shader of every mesh: one directional light with a soft wrap past the terminator, shadowed through the key
/// light's <see cref="ShadowMap"/> when one is set, a sky/ground ambient and a faint highlight, in the colour of the
/// material times the vertex colour (white for meshes without colours; merged batches carry their meshes' colours per
/// vertex), varied by the surface's pattern from the material's texture (the surfaces' detail, see
/// <see cref="SurfaceLooks"/>), darkened where objects stand (the <see cref="ContactMap"/>) and within a burnt
/// <see cref="Scorch"/>. The material that uses it unloads it.
/// </summary>
internal sealed unsafe class LitShader
{
    // Lit per vertex: the meshes are primitives whose faces are flat or finely divided, so the light interpolated
    // across a face looks the same as lighting each pixel, and a software rasteriser (llvmpipe under Xvfb) fills
    // the screen several times faster.
    private const string VertexSource = """
        #version 330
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
        uniform float surfaceFromMesh;
        uniform vec4 surfaceChannels[8];
        uniform float surfaceRepeats[8];
        out vec3 ambientPart;
        out vec3 directPart;
        out float alpha;
        out vec4 lightSpace;
        out float shadowBias;
        out vec4 unlitColor;
        out vec3 worldPosition;
        out vec2 surfaceUv;
        flat out vec4 surfaceWeights;
        out vec2 contactUv;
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
            ambientPart = base.rgb * ambientColor * hemisphere;
            directPart = base.rgb * lightColor * wrapped + lightColor * highlight;
            alpha = base.a;
            unlitColor = base;
            lightSpace = lightViewProjection * world;
            // Steeper faces to the light need more bias against stripes of self-shadow.
            shadowBias = mix(0.0015, 0.0004, clamp(facing, 0.0, 1.0));
            worldPosition = position;
            contactUv = (contactViewProjection * world).xy * 0.5 + 0.5;
            // The surface's pattern along the mesh's own axes in metres (as SurfaceCoordinates works it out for
            // merged batches, which carry it): the two axes across the face that the normal picks.
            vec2 onSurface = vertexTexCoord;
            if (surfaceFromMesh > 0.5)
            {
                vec3 p = vertexPosition * vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
                vec3 a = abs(vertexNormal);
                onSurface = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? p.zy : p.xy);
            }
            int kind = int(vertexTexCoord2.x + 0.5);
            surfaceUv = onSurface * surfaceRepeats[kind];
            surfaceWeights = surfaceChannels[kind];
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per pixel: the shadow test (nine taps of the depth map for a soft edge), one tap of the surfaces' detail,
    // one of the contact shades' map and the scorch.
    private const string FragmentSource = """
        #version 330
        in vec3 ambientPart;
        in vec3 directPart;
        in float alpha;
        in vec4 lightSpace;
        in float shadowBias;
        in vec4 unlitColor;
        in vec3 worldPosition;
        in vec2 surfaceUv;
        flat in vec4 surfaceWeights;
        in vec2 contactUv;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float emissive;
        uniform sampler2D contactMap;
        uniform float contactsOn;
        uniform vec4 scorch;
        uniform vec2 scorchLook;
        out vec4 finalColor;
        float lit()
        {
            if (shadowTexel <= 0.0) return 1.0;
            vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += p.z - shadowBias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return sum / 9.0;
        }
        // What the objects standing here leave of the light (see ContactMap): their darkening, on what lies from the
        // height of their point of contact down to their reach, and up a third of it (their foot).
        float uncovered()
        {
            if (contactsOn <= 0.0) return 1.0;
            vec3 c = texture(contactMap, contactUv).rgb;
            float above = worldPosition.y - c.g * 2.55;
            float reach = c.b * 0.255 + 0.001;
            return 1.0 - c.r * clamp(1.0 - max(-above, 3.0 * above) / reach, 0.0, 1.0);
        }
        // The burnt spot: flatter than round, so that it spreads over the surface more than it climbs, black in the
        // middle and sooty brown out to a ragged edge.
        vec3 scorched()
        {
            if (scorch.w <= 0.0) return vec3(1.0);
            vec3 d = (worldPosition - scorch.xyz) / scorch.w;
            d.y *= 1.6;
            float r = length(d);
            float seed = scorchLook.y * 6.2832;
            float edge = 0.82 + 0.1 * sin(d.x * 9.0 + seed) * sin(d.z * 8.0 - seed) + 0.06 * sin((d.x + d.z) * 23.0 + 2.0 * seed);
            float burn = (1.0 - smoothstep(edge * 0.45, edge, r)) * scorchLook.x;
            float soot = 1.0 - smoothstep(edge * 0.2, edge * 0.6, r);
            return mix(vec3(1.0), mix(vec3(0.34, 0.25, 0.18), vec3(0.1, 0.09, 0.08), soot), burn);
        }
        void main()
        {
            if (emissive > 0.5) { finalColor = unlitColor; return; }
            float detail = 1.0 + dot(texture(texture0, surfaceUv) - 0.5, surfaceWeights);
            vec3 color = (ambientPart + directPart * mix(0.2, 1.0, lit())) * (detail * uncovered()) * scorched();
            finalColor = vec4(pow(clamp(color, 0.0, 1.0), vec3(1.0 / 1.1)), alpha);
        }
        """;

    /// <summary>Surface kinds the shader has room for.</summary>
    private const int MaxSurfaceKinds = 8;

    /// <summary>The texture units of the shadow map and the contact shades, clear of the units raylib binds a material's maps to.</summary>
    private const int ShadowUnit = 10;
    private const int ContactUnit = 11;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _lightViewProjection;
    private readonly int _shadowMap;
    private readonly int _shadowTexel;
    private readonly int _emissive;
    private readonly int _surfaceFromMesh;
    private readonly int _surfaceKind;
    private readonly int _contactMap;
    private readonly int _contactsOn;
    private readonly int _contactViewProjection;
    private readonly int _scorch;
    private readonly int _scorchLook;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _lightViewProjection = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _surfaceFromMesh = Raylib.GetShaderLocation(Shader, "surfaceFromMesh");
        _surfaceKind = Shader.Locs[(int)ShaderLocationIndex.VertexTexcoord02];
        _contactMap = Raylib.GetShaderLocation(Shader, "contactMap");
        _contactsOn = Raylib.GetShaderLocation(Shader, "contactsOn");
        _contactViewProjection = Raylib.GetShaderLocation(Shader, "contactViewProjection");
        _scorch = Raylib.GetShaderLocation(Shader, "scorch");
        _scorchLook = Raylib.GetShaderLocation(Shader, "scorchLook");
        SetSurfaceLooks();
        SetEmissive(false);
        SetShadows(null);
        SetSurfaceFromMesh(true);
        SetSurfaceKind(SurfaceKind.Plain);
        SetContacts(null);
        SetScorch(null);
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Colours as they are, unlit and unshadowed (glowing particles), or lit again.</summary>
    public void SetEmissive(bool on) => Raylib.SetShaderValue(Shader, _emissive, on ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// Works the surface coordinates out from the mesh's own vertices and its matrix (a mesh drawn on its own), or
    /// takes them as the vertices carry them (a merged batch, whose matrix is the identity).
    /// </summary>
    public void SetSurfaceFromMesh(bool fromMesh) =>
        Raylib.SetShaderValue(Shader, _surfaceFromMesh, fromMesh ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>The surface kind of the meshes drawn next that carry none per vertex (every mesh but a merged batch).</summary>
    public void SetSurfaceKind(SurfaceKind kind)
    {
        if (_surfaceKind < 0) return;
        var value = stackalloc float[] { (float)kind, 0f };
        Rlgl.SetVertexAttributeDefault(_surfaceKind, value, (int)ShaderAttributeDataType.Vec2, 2);
    }

    /// <summary>Darkens around the contact shades of the given map from now on (bound to its own texture unit), or not when null.</summary>
    public void SetContacts(ContactMap? map)
    {
        Raylib.SetShaderValue(Shader, _contactsOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (map is not null) BindMap(_contactViewProjection, map.ViewProjection, _contactMap, ContactUnit, map.Texture);
    }

    /// <summary>Darkens every lit surface around a burnt scorch, or nothing when there is none or it is not burnt.</summary>
    public void SetScorch(Scorch? scorch)
    {
        var burnt = scorch is { IsBurnt: true };
        var spot = burnt ? new Vector4(scorch!.Centre, scorch.Radius) : Vector4.Zero;
        Raylib.SetShaderValue(Shader, _scorch, spot, ShaderUniformDataType.Vec4);
        if (burnt) Raylib.SetShaderValue(Shader, _scorchLook, new Vector2(scorch!.Strength, scorch.EdgeSeed), ShaderUniformDataType.Vec2);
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
        Raylib.SetShaderValueV(Shader, Raylib.GetShaderLocation(Shader, "surfaceChannels"), channels, ShaderUniformDataType.Vec4, MaxSurfaceKinds);
        Raylib.SetShaderValueV(Shader, Raylib.GetShaderLocation(Shader, "surfaceRepeats"), repeats, ShaderUniformDataType.Float, MaxSurfaceKinds);
    }

    /// <summary>Shades with the given shadow map from now on (bound to its own texture unit), or without shadows when null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        Raylib.SetShaderValue(Shader, _shadowTexel, map is null ? 0f : 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        if (map is not null) BindMap(_lightViewProjection, map.LightViewProjection, _shadowMap, ShadowUnit, map.DepthTexture);
    }

    /// <summary>Sets a map's world-to-map matrix and binds its texture to its own unit for its sampler.</summary>
    private void BindMap(int matrixLocation, Matrix4x4 worldToMap, int samplerLocation, int unit, uint texture)
    {
        Raylib.SetShaderValueMatrix(Shader, matrixLocation, Matrix4x4.Transpose(worldToMap));
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(samplerLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }
}
