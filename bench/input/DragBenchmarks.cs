using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench.Input;

/// <summary>
/// Touch selection and dragging on a small level: a camera over a table, a drag plane, the selector with its
/// dragger and trail, and one item. Every operation should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DragBenchmarks
{
    private const string Scene = """
    {
      "context": { "installers": [] },
      "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 5, 4], "rotation": [-47, 0, 0], "components": [ { "type": "Camera" } ] },
        { "name": "Table", "position": [0, 0.4, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 0.2, 3] } } ] },
        { "id": "plane", "name": "Drag Plane", "position": [0, 1, 0] },
        { "id": "trail", "name": "Trail", "components": [ { "type": "TrailRenderer" } ] },
        { "name": "Selector", "components": [
            { "type": "Selector", "bind": true },
            { "type": "RigidbodyDragger", "fields": { "_dragSpeed": 600, "_dragPlaneTransform": { "ref": "plane" } } },
            { "type": "SelectedObjectTrailEffect", "fields": { "_trailEffectTransform": { "ref": "trail" } } } ] },
        { "name": "Item", "position": [-1.2, 0.65, 0], "components": [
            { "type": "RigidBody" }, { "type": "BoxCollider", "fields": { "Size": [0.3, 0.3, 0.3] } }, { "type": "Selectable" } ] }
      ]
    }
    """;

    private string _root = "";
    private EngineHost _host = null!;
    private Selector _selector = null!;
    private Vector2 _itemScreen;
    private Vector2 _center;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameContentTypes.RegisterAll();
        _root = Path.Combine(Path.GetTempPath(), "vantrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Level.scene.json"), Scene);
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Scenes/Level"] }""");
        _host = new EngineHost(1);
        _host.UseContent(_root);
        var scene = _host.Scenes.LoadImmediately(0);
        _selector = scene.Roots.First(o => o.Name == "Selector").GetComponent<Selector>()!;
        var camera = _host.Cameras.Main!;
        var item = scene.Roots.First(o => o.Name == "Item");
        var p = camera.WorldToScreenPoint(item.Transform.Position);
        _itemScreen = new Vector2(p.X, p.Y);
        var c = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        _center = new Vector2(c.X, c.Y);
        _host.Frame(1f / 60f);
        _host.Fingers.Press(0, _itemScreen);
        _host.Frame(1f / 60f);
        if (_selector.CurrentSelected.Value is null) throw new InvalidOperationException("The item was not selected.");
        for (var i = 0; i < 120; i++) Frame(); // trail and contact buffers reach their steady size
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>One selection at the held item's screen point: ray cast, nearest hit, marker look-up, emission.</summary>
    [Benchmark]
    public void SelectionRayCast() => _selector.SelectScreenPosition(null, _itemScreen);

    /// <summary>The physics-step ticks with an item held: the drag step alone, without the world step.</summary>
    [Benchmark]
    public void DragStep() => _host.FixedStepFrames.Run();

    /// <summary>A whole frame with the finger circling over the table and the item following it.</summary>
    [Benchmark]
    public void FrameWhileDragging() => Frame();

    private void Frame()
    {
        _frame++;
        var angle = _frame * 0.1f;
        _host.Fingers.Move(0, _center + 120f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        _host.Frame(1f / 60f);
    }
}
