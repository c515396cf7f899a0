using System.Numerics;
using R3;
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;

namespace Vantrel.Tests.Input;

/// <summary>
/// A level scene loaded from content: a main camera looking down at a table, a held-item drag plane above it,
/// the selector with its dragger and trail effect, an item on the table and a drop zone beside it.
/// </summary>
internal sealed class DragScene : IDisposable
{
    public const float DragSpeed = 600f;

    private readonly ContentFixture _content;

    public DragScene(bool makeTrigger = true, bool mainCamera = true, string[]? selectorComponents = null, params string[] extraObjects)
    {
        GameContentTypes.RegisterAll();
        var cameraTag = mainCamera ? "MainCamera" : "";
        var moreComponents = string.Concat((selectorComponents ?? []).Select(c => ", " + c));
        var moreObjects = string.Concat(extraObjects.Select(o => ",\n" + o));
        var scene = $$"""
        {
          "context": { "installers": [] },
          "objects": [
            { "name": "Main Camera", "tag": "{{cameraTag}}", "position": [0, 5, 4], "rotation": [-47, 0, 0],
              "components": [ { "type": "Camera" } ] },
            { "name": "Table", "position": [0, 0.4, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 0.2, 3] } } ] },
            { "id": "plane", "name": "Drag Plane", "position": [0, 1, 0] },
            { "id": "trail", "name": "Trail", "components": [ { "type": "TrailRenderer" } ] },
            { "name": "Selector", "components": [
                { "type": "Selector", "bind": true },
                { "type": "RigidbodyDragger", "fields": { "_makeTrigger": {{(makeTrigger ? "true" : "false")}}, "_dragSpeed": {{Number(DragSpeed)}}, "_dragPlaneTransform": { "ref": "plane" } } },
                { "type": "SelectedObjectTrailEffect", "fields": { "_trailEffectTransform": { "ref": "trail" } } }
                {{moreComponents}} ] },
            { "name": "Zone", "position": [1.3, 0.9, 0], "components": [
                { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [0.8, 0.6, 0.8] } },
                { "type": "ItemReceiver", "fields": { "_type": "Approve" } } ] },
            {{ItemJson("Item", -1.2f, 0f)}}{{moreObjects}}
          ]
        }
        """;
        _content = new ContentFixture().Write("Scenes/Level.scene.json", scene);
        _content.Open("Scenes/Level");
        Host.Scenes.LoadImmediately(0);
        Selector = Find("Selector").GetComponent<Selector>()!;
        Dragger = Find("Selector").GetComponent<RigidbodyDragger>()!;
        Zone = Find("Zone").GetComponent<ItemReceiver>()!;
        Host.PhysicsStepTicks().Subscribe(_ => PhysicsSteps++);
        Zone.Received.Subscribe(item => Received.Add((PhysicsSteps, item)));
        Item = Find("Item");
        Selector.ObjectSelected.Subscribe(Selected.Add);
        Selector.ObjectDeselected.Subscribe(Deselected.Add);
        Step(); // start steps; the item settles on the table
    }

    /// <summary>A selectable item: a 0.3 m box with a rigid body resting on the table.</summary>
    public static string ItemJson(string name, float x, float z, string extra = "") => $$"""
        { "name": "{{name}}", "position": [{{Number(x)}}, 0.65, {{Number(z)}}], "components": [
            { "type": "RigidBody" }, { "type": "BoxCollider", "fields": { "Size": [0.3, 0.3, 0.3] } }, { "type": "Selectable" } {{extra}} ] }
        """;

    public static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public EngineHost Host => _content.Host;
    public MemoryLogSink Log => _content.Log;
    public Selector Selector { get; }
    public RigidbodyDragger Dragger { get; }
    public ItemReceiver Zone { get; }

    /// <summary>Physics steps run since the scene was loaded.</summary>
    public int PhysicsSteps { get; private set; }

    /// <summary>What the zone received, with the physics step in which it did.</summary>
    public List<(int Step, SceneObject Item)> Received { get; } = new();
    public SceneObject Item { get; }
    public List<SceneObject> Selected { get; } = new();
    public List<SceneObject> Deselected { get; } = new();
    public Camera Camera => Host.Cameras.Main!;

    public SceneObject Find(string name) => Host.Scenes.LoadedScenes.SelectMany(s => s.Roots).First(o => o.Name == name);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(SceneObject obj) => ScreenOf(obj.Transform.Position);

    /// <summary>The screen point whose finger ray meets the drag plane at the given point of the plane.</summary>
    public Vector2 ScreenOnPlane(float x, float z) => ScreenOf(new Vector3(x, 1f, z));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(1f / 60f);
    }

    /// <summary>Moves a finger in a straight line over the given frames, one move per frame.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Host.Fingers.Move(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Dispose() => _content.Dispose();
}
