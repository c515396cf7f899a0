using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The shader of every mesh: one directional light with a soft wrap past the terminator, shadowed through the key
/// light's <see cref="ShadowMap"/> when one is set, a sky/ground ambient and a faint highlight, in the colour of the
/// material times the vertex colour (white for meshes without colours; merged batches carry their meshes' colours per
/// vertex). The material that uses it unloads it.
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
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec3 ambientPart;
        out vec3 directPart;
        out float alpha;
        out vec4 lightSpace;
        out float shadowBias;
        out vec4 unlitColor;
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
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The only per-pixel work: the shadow test, nine taps of the depth map for a soft edge.
    private const string FragmentSource = """
        #version 330
        in vec3 ambientPart;
        in vec3 directPart;
        in float alpha;
        in vec4 lightSpace;
        in float shadowBias;
        in vec4 unlitColor;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float emissive;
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
        void main()
        {
            if (emissive > 0.5) { finalColor = unlitColor; return; }
            vec3 color = ambientPart + directPart * mix(0.2, 1.0, lit());
            finalColor = vec4(pow(clamp(color, 0.0, 1.0), vec3(1.0 / 1.1)), alpha);
        }
        """;

    /// <summary>The texture unit of the shadow map, clear of the units raylib binds a material's maps to.</summary>
    private const int ShadowUnit = 10;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _lightViewProjection;
    private readonly int _shadowMap;
    private readonly int _shadowTexel;
    private readonly int _emissive;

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
        SetEmissive(false);
        SetShadows(null);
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

    /// <summary>Shades with the given shadow map from now on (bound to its own texture unit), or without shadows when null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        Raylib.SetShaderValue(Shader, _shadowTexel, map is null ? 0f : 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        if (map is null) return;
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(map.LightViewProjection));
        Rlgl.EnableShader(Shader.Id);
        var unit = ShadowUnit;
        Rlgl.SetUniform(_shadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }
}
