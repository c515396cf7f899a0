/*
 * Compares the cost of submitting draws through the engine's renderer with that of a plain loop
 * over raylib calls. Setup opens the window, then builds one grid of scene objects and copies each
 * object's mesh, matrix and colour into arrays, so both benchmarks draw the same content. The view
 * is computed once and shared, and neither benchmark advances the host, so the scene stands still
 * while it is measured. The window has to exist before meshes, shaders and materials are loaded,
 * and Cleanup closes it after they are released.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;

namespace Vantrel.Bench.Desktop;

/// <summary>
/// One frame of N mesh renderers drawn by <see cref="SceneRenderer"/> against the same meshes, colours, shader and
/// matrices drawn by raw Raylib-cs calls from precomputed arrays, each a whole frame with the buffer swap.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(12)]
public class MeshDrawingBenchmarks
{
    private static readonly PrimitiveMesh[] Kinds = Enum.GetValues<PrimitiveMesh>();

    private EngineHost _host = null!;
    private SceneRenderer _renderer = null!;
    private ViewProjection _view;
    private MeshLibrary _rawMeshes = null!;
    private Material _rawMaterial;
    private LitShader _rawShader = null!;
    /// <summary>
    /// Parallel arrays: index i describes the same object in all three. The meshes are borrowed
    /// from _rawMeshes, which releases them.
    /// </summary>
    private Mesh[] _meshes = [];
    private Matrix4x4[] _matrices = [];
    private Raylib_cs.Color[] _colors = [];

    [Params(100, 1000)]
    public int N;

    /// <summary>
    /// Draws into a 1 × 1 viewport, so the software rasteriser of a virtual display hardly works and the frame
    /// time shows the submission of the draws (where the two ways differ) rather than filling pixels.
    /// </summary>
    [Params(false, true)]
    public bool TinyViewport;

    [GlobalSetup]
    public void Setup()
    {
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException($"The mesh drawing benchmark needs a display ({problem}); run it under xvfb-run -a.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Vantrel bench");
        _host = new EngineHost();
        _host.Scenes.CreateScene("Bench");
        var camera = new SceneObject("Camera") { Tag = SceneObject.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 18, 22);
        camera.Transform.EulerAngles = new Vector3(-40, 0, 0);
        camera.AddComponent<Camera>();

        _meshes = new Mesh[N];
        _matrices = new Matrix4x4[N];
        _colors = new Raylib_cs.Color[N];
        _renderer = new SceneRenderer();
        _rawMeshes = new MeshLibrary();
        _rawShader = new LitShader();
        _rawMaterial = Raylib.LoadMaterialDefault();
        _rawMaterial.Shader = _rawShader.Shader;
        // Smallest square grid that holds N: 100 gives side 10 and x from -6 to 4.8; 1000 gives
        // side 32, with the last row partly filled.
        var side = (int)MathF.Ceiling(MathF.Sqrt(N));
        for (var i = 0; i < N; i++)
        {
            var obj = new SceneObject("Mesh " + i);
            obj.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, (i / side - side / 2f) * 1.2f);
            obj.Transform.EulerAngles = new Vector3(0, i * 17 % 360, 0);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = Kinds[i % Kinds.Length];
            r.Color = new Engine.Color((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f);
            r.Size = new Vector3(0.8f);
            _meshes[i] = _rawMeshes[r.Mesh];
            // System.Numerics keeps the translation in the fourth row, raylib in the fourth
            // column, hence the transpose. The result is a snapshot, so later changes to the
            // object would not reach the raw draws.
            _matrices[i] = Matrix4x4.Transpose(r.WorldMatrix);
            // Same remainders as the float colour above: i = 10 gives red 370 % 255 = 115, there
            // 115 / 255. Remainders stop at 254, so the byte casts lose nothing.
            _colors[i] = new Raylib_cs.Color((byte)(i * 37 % 255), (byte)(i * 91 % 255), (byte)(i * 53 % 255), (byte)255);
        }
        _host.Frame(1f / 60f);
        if (TinyViewport) Rlgl.Viewport(0, 0, 1, 1);
        // Stays at 1280 × 720 even with the tiny viewport, so both settings use the same
        // projection.
        _view = ViewProjection.For(_host.Cameras.Main, 1280, 720);
    }

    [Benchmark(Baseline = true)]
    public unsafe void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(43, 52, 64, 255));
        SceneRenderer.Begin(_view);
        _rawShader.SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), new Vector3(0.75f), new Vector3(0.34f), _view.Eye);
        for (var i = 0; i < _meshes.Length; i++)
        {
            // Maps is a native pointer, hence the unsafe method. DrawMesh reads the colour when
            // called, so one material serves all the draws if it is recoloured before each.
            _rawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
            Raylib.DrawMesh(_meshes[i], _rawMaterial, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void SceneRendererDraw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(43, 52, 64, 255));
        _renderer.Draw(_host, _view, outlineColliders: false);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // UnloadMaterial also unloads a shader that is not raylib's default; swapping it out first
        // leaves the lit shader for _rawShader to release once.
        _rawMaterial.Shader = SceneRenderer.DefaultShader();
        Raylib.UnloadMaterial(_rawMaterial);
        _rawShader.Dispose();
        _rawMeshes.Dispose();
        _renderer.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }
}
