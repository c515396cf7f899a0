using System.Numerics;
using Raylib_cs;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The shader of every mesh: one directional light with a soft wrap past the terminator, a sky/ground ambient
/// and a faint highlight, in the colour of the material times the vertex colour (white for meshes without
/// colours; merged batches carry their meshes' colours per vertex). The material that uses it unloads it.
/// </summary>
internal sealed class LitShader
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
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toLight = -normalize(lightDirection);
            float wrapped = clamp((dot(n, toLight) + 0.3) / 1.3, 0.0, 1.0);
            float hemisphere = 0.6 + 0.4 * n.y;
            vec3 toEye = normalize(viewPosition - position);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0) * 0.15;
            vec3 light = ambientColor * hemisphere + lightColor * wrapped;
            vec4 base = colDiffuse * vertexColor;
            vec3 color = base.rgb * light + lightColor * highlight;
            fragColor = vec4(pow(clamp(color, 0.0, 1.0), vec3(1.0 / 1.1)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
    }
}
