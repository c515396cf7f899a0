using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantrel.App;
using Vantrel.Bench.Results;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;

namespace Vantrel.Bench.Desktop;

/// <summary>
/// The real level in a real window, played by the bot, against a raw Raylib-cs program that draws the same meshes
/// with the same shader and passes (the shadow map, the contact shades' map, the same surfaces' texture, belt and scorch), frame by frame in one run. Three kinds of frame take turns, so a busy machine weighs on
/// each alike: the game's frame (game step, scene with batching, culling and levels of detail, canvases), the game's
/// frame with every mesh drawn on its own at full detail (as before those), and the raw frame (one DrawMesh per mesh, from arrays copied from
/// the same scene just before). Each frame is timed from the start of drawing to the end of the buffer swap, and
/// the game's frames from the start of its step. The window opens without multisampling.
/// With <c>--screenshots DIR</c> the last state is drawn both ways, without a step between, into game.png and
/// as-before.png, to compare the look.
/// Run: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- level-frame [--frames N] [--size WxH] [--screenshots DIR]</c>
/// </summary>
public static class LevelFrameComparison
{
    public const string Command = "level-frame";

    private const int WarmUpRounds = 90;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var rounds = 600;
        int width = 1280, height = 720;
        string? shots = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Count) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Count)
            {
                var parts = args[++i].Split('x');
                width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--screenshots" && i + 1 < args.Count) shots = args[++i];
            else
            {
                output.WriteLine($"Unknown argument '{args[i]}'. Usage: {Command} [--frames N] [--size WxH] [--screenshots DIR]");
                return 2;
            }
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            output.WriteLine($"The level frame comparison needs a display ({problem}); run it under xvfb-run -a.");
            return 3;
        }

        GameContentTypes.RegisterAll();
        var options = new AppOptions { AutoplayAccuracy = 1f, Seed = 1 };
        using var session = GameSession.Start(options, ContentStore.FindDefaultRoot(), TextWriter.Null, output);
        if (session is null) return 1;
        var host = session.Host;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Vantrel level frame comparison");
        output.WriteLine($"Graphics: {GraphicsDriver.RendererName() ?? "unknown renderer"}, {width}x{height}, no multisampling; {Environment.ProcessorCount} processors{ResultsFile.LoadAverage()}.");
        var fonts = new FontLibrary(FontLibrary.FindSystemFont());
        var scene = new SceneRenderer();
        var before = new SceneRenderer { Batching = false, LevelOfDetail = false, Culling = false };
        var ui = new UiRenderer(fonts, host.Log);
        var raw = new RawMeshProgram();
        host.ScreenWidth = width;
        host.ScreenHeight = height;

        var game = new Samples(rounds);
        var unbatched = new Samples(rounds);
        var rawFrames = new Samples(rounds);
        var gameDrawCalls = new Samples(rounds);
        var unbatchedDrawCalls = new Samples(rounds);
        long gameAllocatedPeak = 0;
        for (var round = -WarmUpRounds; round < rounds; round++)
        {
            var measured = round >= 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var ms = GameFrame(session, scene, ui);
            if (measured)
            {
                game.Add(ms);
                gameDrawCalls.Add(scene.DrawCalls);
                gameAllocatedPeak = Math.Max(gameAllocatedPeak, GC.GetAllocatedBytesForCurrentThread() - allocated);
            }

            ms = GameFrame(session, before, ui);
            if (measured)
            {
                unbatched.Add(ms);
                unbatchedDrawCalls.Add(before.DrawCalls);
            }

            raw.CopyFrom(host);
            ms = raw.Frame();
            if (measured) rawFrames.Add(ms);
            if (session.Finished) break;
        }

        var (full, drawn) = VertexCounts(host, width, height);
        output.WriteLine($"{RenderWorld.For(host).Meshes.Count} meshes in the scene at the end: {full} vertices at full detail, {drawn} at the detail drawn; {game.Count} frames of each kind.");
        output.WriteLine(Describe(game, "game frame               ", rawFrames) + $"  draw calls: median {gameDrawCalls.Median}, at most {gameDrawCalls.Max}; at most {gameAllocatedPeak} B allocated in a frame");
        output.WriteLine(Describe(unbatched, "game frame, as before    ", rawFrames) + $"  draw calls: median {unbatchedDrawCalls.Median}, at most {unbatchedDrawCalls.Max}");
        output.WriteLine(Describe(rawFrames, "raw Raylib-cs meshes     ", rawFrames) + $"  draw calls {raw.Count}");
        new ResultsFile(Command, "The window's frame against raw Raylib-cs")
            .Note(string.Create(CultureInfo.InvariantCulture,
                $"`{Command} --frames {rounds}` at {width}x{height}, no multisampling, on {GraphicsDriver.RendererName() ?? "an unknown renderer"}; the first level played by the bot, {game.Count} frames of each kind in turns."))
            .Table(["frame", "median ms", "fps at the median", "mean ms", "to raw", "draw calls (median)"],
            [
                FrameRow("game frame (batched)", game, rawFrames, gameDrawCalls.Median),
                FrameRow("game frame, each mesh on its own at full detail", unbatched, rawFrames, unbatchedDrawCalls.Median),
                FrameRow("raw Raylib-cs, same meshes and shader", rawFrames, rawFrames, raw.Count),
            ])
            .Note($"At most {gameAllocatedPeak} B allocated in a game frame.")
            .Save(output);

        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            Screenshot(host, scene, ui, Path.Combine(shots, "game.png"));
            Screenshot(host, before, ui, Path.Combine(shots, "as-before.png"));
            output.WriteLine($"The last state drawn both ways: {Path.GetFullPath(shots)}/game.png and as-before.png.");
        }

        ui.Dispose();
        scene.Dispose();
        before.Dispose();
        raw.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One game frame as the window runs it: the step, then the scene and the canvases; milliseconds.</summary>
    private static double GameFrame(GameSession session, SceneRenderer scene, UiRenderer ui)
    {
        var start = Stopwatch.GetTimestamp();
        session.Frame(1f / 60f);
        Draw(session.Host, scene, ui);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Begins a frame and draws the scene and the canvases as the window does; end it with EndDrawing.</summary>
    private static void Draw(EngineHost host, SceneRenderer scene, UiRenderer ui)
    {
        Raylib.BeginDrawing();
        var view = ViewProjection.For(host.Cameras.Main, host.ScreenWidth, host.ScreenHeight);
        Raylib.ClearBackground(view.Background.ToRaylib());
        scene.Draw(host, view, outlineColliders: false);
        ui.Draw(host);
    }

    /// <summary>Draws the current state (without a game step) and saves it as a PNG.</summary>
    private static void Screenshot(EngineHost host, SceneRenderer scene, UiRenderer ui, string path)
    {
        Draw(host, scene, ui);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    private static (int Full, int Drawn) VertexCounts(EngineHost host, int width, int height)
    {
        var viewProjection = ViewProjection.For(host.Cameras.Main, width, height).ViewProjectionMatrix;
        int full = 0, drawn = 0;
        var meshes = RenderWorld.For(host).Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            full += PrimitiveGeometry.Build(m.Mesh).VertexCount;
            var level = MeshDetail.LevelFor(m.Mesh, m.WorldMatrix, viewProjection, height);
            drawn += PrimitiveGeometry.Build(m.Mesh, MeshDetail.Segments[level]).VertexCount;
        }
        return (full, drawn);
    }

    private static string[] FrameRow(string label, Samples frames, Samples floor, double drawCalls) =>
    [
        label, ResultsFile.Number(frames.Median, 2), ResultsFile.Number(1000 / frames.Median, 0), ResultsFile.Number(frames.Mean, 2),
        ResultsFile.Number(frames.Median / floor.Median, 2) + "x", ResultsFile.Number(drawCalls, 0),
    ];

    /// <summary>A line of frame times (milliseconds) against the raw program's.</summary>
    private static string Describe(Samples frames, string label, Samples floor) => string.Create(CultureInfo.InvariantCulture,
        $"{label} median {frames.Median,6:F2} ms ({1000 / frames.Median,5:F0} fps), mean {frames.Mean,6:F2} ms ({1000 / frames.Mean,5:F0} fps), {frames.Median / floor.Median:F2}x raw");

    /// <summary>The raw program: the scene's meshes as arrays of meshes, matrices and colours, drawn by DrawMesh.</summary>
    private sealed unsafe class RawMeshProgram : IDisposable
    {
        private readonly MeshLibrary _meshes = new();
        private readonly LitShader _shader = new();
        private readonly ShadowMap _shadowMap = new();
        private readonly ContactMap _contactMap = new();
        private readonly SurfaceTexture _surfaces = new();
        private readonly Texture2D _defaultAlbedo;
        private Material _material;
        private int _opaque;
        private Mesh[] _mesh = new Mesh[512];
        private Matrix4x4[] _matrices = new Matrix4x4[512];
        private Raylib_cs.Color[] _colors = new Raylib_cs.Color[512];
        private SurfaceKind[] _surfaceKinds = new SurfaceKind[512];
        private Vector3[] _surfaceShifts = new Vector3[512];
        private BoundingSphere[] _bounds = new BoundingSphere[512];
        private IReadOnlyList<ContactShade> _contacts = [];
        private Scorch? _scorch;
        private SurfaceDetail? _detail;
        private ViewProjection _view;
        private Light? _light;
        private Vector3 _lightDirection, _lightColor, _ambient;

        public RawMeshProgram()
        {
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _defaultAlbedo = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        public int Count { get; private set; }

        /// <summary>Copies what the scene holds now: meshes (opaque first, then see-through), camera and light.</summary>
        public void CopyFrom(EngineHost host)
        {
            var world = RenderWorld.For(host);
            var meshes = world.Meshes;
            if (_mesh.Length < meshes.Count)
            {
                Array.Resize(ref _mesh, meshes.Count * 2);
                Array.Resize(ref _matrices, meshes.Count * 2);
                Array.Resize(ref _colors, meshes.Count * 2);
                Array.Resize(ref _surfaceKinds, meshes.Count * 2);
                Array.Resize(ref _surfaceShifts, meshes.Count * 2);
                Array.Resize(ref _bounds, meshes.Count * 2);
            }
            Count = 0;
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < meshes.Count; i++)
                {
                    var r = meshes[i];
                    var opaque = r.Color.A >= StaticMeshBatcher.OpaqueAlpha;
                    if (opaque != (pass == 0) || r.Color.A <= 0f) continue;
                    _mesh[Count] = _meshes[r.Mesh];
                    _matrices[Count] = Matrix4x4.Transpose(r.WorldMatrix);
                    _colors[Count] = r.Color.ToRaylib();
                    _surfaceKinds[Count] = r.Surface;
                    _surfaceShifts[Count] = r.Scroll?.Shift ?? Vector3.Zero;
                    _bounds[Count] = BoundingSphere.Of(r.Mesh, r.WorldMatrix);
                    Count++;
                }
                if (pass == 0) _opaque = Count;
            }
            _view = ViewProjection.For(host.Cameras.Main, host.ScreenWidth, host.ScreenHeight);
            _light = world.MainLight;
            (_lightDirection, _lightColor, _ambient) = SceneRenderer.LightTerms(_light);
            _contacts = world.Contacts;
            _scorch = world.Scorch;
            _detail = world.SurfaceDetail;
        }

        /// <summary>Draws the copied meshes; milliseconds from the start of drawing to the end of the swap.</summary>
        public double Frame()
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_view.Background.ToRaylib());
            // The same passes as the game's: the opaque meshes into the key light's shadow map first, its near
            // cascade and then its far one.
            _shadowMap.Begin(_view, _light);
            for (var i = 0; i < _opaque; i++) _shadowMap.DrawCaster(_mesh[i], Matrix4x4.Transpose(_matrices[i]));
            if (_shadowMap.BeginFar())
                for (var i = 0; i < _opaque; i++)
                    if (_shadowMap.ReachesFar(_bounds[i])) _shadowMap.DrawCaster(_mesh[i], Matrix4x4.Transpose(_matrices[i]));
            _shadowMap.End();
            _shader.SetShadows(_shadowMap);
            // The same surfaces' texture, contact shades and scorch as the game's.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _surfaces.For(_detail, null);
            _contactMap.Draw(_view, _light, _contacts);
            _shader.SetContacts(_contactMap);
            _shader.SetScorch(_scorch);
            _material.Shader = _shader.Shader;
            SceneRenderer.Begin(_view);
            _shader.SetLight(_lightDirection, _lightColor, _ambient, _view.Eye);
            var shift = Vector3.Zero;
            _shader.SetSurfaceShift(shift);
            for (var i = 0; i < Count; i++)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                _shader.SetSurfaceKind(_surfaceKinds[i]);
                // The belt's pattern where it has run to, set as the game sets it: when it changes.
                if (_surfaceShifts[i] != shift) _shader.SetSurfaceShift(shift = _surfaceShifts[i]);
                Raylib.DrawMesh(_mesh[i], _material, _matrices[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public void Dispose()
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _defaultAlbedo;
            _material.Shader = SceneRenderer.DefaultShader();
            Raylib.UnloadMaterial(_material);
            _shader.Dispose();
            _surfaces.Dispose();
            _contactMap.Dispose();
            _shadowMap.Dispose();
            _meshes.Dispose();
        }
    }
}
