using System.Globalization;
using R3;
using Vantrel.Engine;
using Vantrel.Signals.GameFlow;
using Vantrel.Tests.Engine.Content;

namespace Vantrel.Tests.Game.Flow;

/// <summary>
/// A small level scene on a copy of the game's content: the real installer, flow and item return, plain-box items in suitcases
/// (listed in scene order, each suitcase given as its item type names), passengers, zones (their triggers out of
/// the way: a test drops items into a zone by hand) and path points.
/// Records the flow signals with their game times.
/// </summary>
internal sealed class FlowLevel : IDisposable
{
    private readonly ContentFixture _content = new();

    public FlowLevel(params string[][] suitcases) : this(["Knife"], suitcases)
    {
    }

    public FlowLevel(string[] prohibited, string[][] suitcases, string extraObjects = "")
    {
        GameContentTypes.RegisterAll();
        CopyGameContent(_content.Root);
        var cases = string.Join(",\n", suitcases.Select((items, k) => SuitcaseJson(k, items)));
        var prohibitedJson = string.Join(", ", prohibited.Select(t => $"{{ \"asset\": \"ItemTypes/{t}\" }}"));
        _content.Write("Scenes/FlowLevel.scene.json", $$"""
        {
          "context": { "installers": ["CoreInstaller", { "ref": "installer" }] },
          "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 2.5, 1.9], "rotation": [-40, 0, 0], "components": [ { "type": "Camera" } ] },
            { "name": "Game", "components": [
                { "type": "GameInstaller", "id": "installer", "fields": { "_gameState": { "asset": "GameState" } } },
                { "type": "SortItemsGameHandler", "bind": true, "fields": { "_prohibitedItemTypes": [ {{prohibitedJson}} ] } },
                { "type": "ItemsReturner", "bind": true, "fields": { "_dropPoint": { "ref": "si" }, "_duration": 0.3 } } ] },
            { "name": "Selector", "components": [ { "type": "Selector", "bind": true } ] },
            { "name": "Approve", "position": [-100, 500, 0], "components": [ { "type": "ItemReceiver", "bind": true, "fields": { "_type": "Approve" } }, { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
            { "name": "Prohibit", "position": [0, 500, 0], "components": [ { "type": "ItemReceiver", "bind": true, "fields": { "_type": "Prohibit" } }, { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
            { "name": "Missed", "position": [100, 500, 0], "components": [ { "type": "ItemReceiver", "bind": true, "fields": { "_type": "Missed" } }, { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
            { "name": "Points", "components": [
                { "type": "PersonPathPoints", "bind": true, "fields": { "_startPoint": { "ref": "ps" }, "_beforeDoorPoint": { "ref": "pd" },
                  "_inspectionPoint": { "ref": "pi" }, "_endPoint": { "ref": "pe" }, "_arrestedEndPoint": { "ref": "pa" } } },
                { "type": "SuitcasePathPoints", "bind": true, "fields": { "_startPoint": { "ref": "ss" }, "_transporterBeginPoint": { "ref": "sb" },
                  "_transporterEndPoint": { "ref": "se" }, "_inspectionPoint": { "ref": "si" }, "_endPoint": { "ref": "sx" } } } ],
              "children": [
                { "id": "ps", "name": "PS", "position": [-4, 0, -3] }, { "id": "pd", "name": "PD", "position": [-2, 0, -3] },
                { "id": "pi", "name": "PI", "position": [0, 0, -2] }, { "id": "pe", "name": "PE", "position": [4, 0, -3] },
                { "id": "pa", "name": "PA", "position": [4, 0, -5] },
                { "id": "ss", "name": "SS", "position": [-8, 1, -1] }, { "id": "sb", "name": "SB", "position": [-4, 1, -1], "rotation": [0, 90, 0] },
                { "id": "se", "name": "SE", "position": [-1, 1, -1] }, { "id": "si", "name": "SI", "position": [0, 1, 0] },
                { "id": "sx", "name": "SX", "position": [6, 1, -1] } ] },
            { "name": "Suitcases", "children": [ {{cases}} ] }{{extraObjects}}
          ]
        }
        """);
        // Loaded at build index 0 here; LevelManager's next level (index 3) is the same level, beside an empty shared scene.
        _content.Write("Scenes/FlowShared.scene.json", "{ \"objects\": [] }");
        _content.Write("build.json", "{ \"scenes\": [\"Scenes/FlowLevel\", \"Scenes/FlowShared\", \"Scenes/FlowLevel\", \"Scenes/FlowLevel\"] }");
        _content.Host.UseContent(_content.Root);
        Host.Scenes.LoadImmediately(0);
        Bus.GetStream<InspectionStartedSignal>().Subscribe(s => Record("started", s.Suitcase));
        Bus.GetStream<InspectionEndingSignal>().Subscribe(s => Record("ending", s.Suitcase));
        Bus.GetStream<InspectionEndedSignal>().Subscribe(s => Record("ended", s.Suitcase));
        Bus.GetStream<LevelCompletedSignal>().Subscribe(_ => Record("completed", null));
    }

    public EngineHost Host => _content.Host;
    public MemoryLogSink Log => _content.Log;
    public Scene Scene => Host.Scenes.LoadedScenes[0];
    public SignalBus Bus => Scene.Context!.Container.Resolve<SignalBus>();
    public SortItemsGameHandler Flow => Find("Game").GetComponent<SortItemsGameHandler>()!;
    public List<(string Signal, string Suitcase, float Time)> Events { get; } = new();

    /// <summary>The object at a path of names from a scene root, such as "Suitcases/Suitcase 1".</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Scene.Roots.First(r => r.Name == parts[0]).Transform;
        return root.FindPath(parts.Length > 1 ? parts[1] : "")!.SceneObject;
    }

    public Suitcase Suitcase(int k) => Find($"Suitcases/Suitcase {k}").GetComponent<Suitcase>()!;

    /// <summary>Reports the item to a zone as its trigger does on a physics step.</summary>
    public void Drop(SceneObject item, string zone) =>
        ((ITriggerListener)Find(zone).GetComponent<ItemReceiver>()!).OnTriggerStayed(item.GetComponent<Collider>()!);

    /// <summary>Decides every item of the current suitcase rightly (prohibited types to the prohibit zone).</summary>
    public void DecideAllRight(IReadOnlyCollection<string> prohibited)
    {
        foreach (var provider in Flow.CurrentSuitcase!.Items.ToList())
            Drop(provider.SceneObject, provider.ItemTypes.Any(t => prohibited.Contains(t.Name)) ? "Prohibit" : "Approve");
    }

    public void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++) Host.Frame(1f / 60f);
    }

    public void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        for (var i = 0; i < maxSeconds * 60 && !condition(); i++) Host.Frame(1f / 60f);
        if (!condition()) throw new TimeoutException($"not reached within {maxSeconds} s");
    }

    private void Record(string signal, Suitcase? suitcase) => Events.Add((signal, suitcase?.SceneObject.Name ?? "", Host.Time.Time));

    internal static string SuitcaseJson(int k, string[] items)
    {
        var children = string.Join(", ", items.Select((type, i) => $$"""
            { "name": "{{type}} {{k + 1}}.{{i + 1}}", "position": [{{N(i * 0.2f - 0.3f)}}, 0.1, 0], "components": [
                { "type": "ItemTypeProvider", "bind": true, "fields": { "_itemTypeAssets": [ {{(type == "None" ? "" : $"{{ \"asset\": \"ItemTypes/{type}\" }}")}} ] } },
                { "type": "RigidBody", "fields": { "UseGravity": false } }, { "type": "BoxCollider", "fields": { "Size": [0.1, 0.1, 0.1] } },
                { "type": "Selectable" } ] }
            """));
        return $$"""
            { "name": "Suitcase {{k + 1}}", "components": [ { "type": "Suitcase", "bind": true, "fields": { "_container": { "ref": "c{{k}}" }, "_person": { "ref": "p{{k}}" } } } ],
              "children": [ { "id": "c{{k}}", "name": "Container", "children": [ {{children}} ] } ] },
            { "id": "p{{k}}", "name": "Passenger {{k + 1}}", "components": [ { "type": "Person" }, { "type": "NavAgent" }, { "type": "CharacterMover" } ] }
            """;
    }

    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void CopyGameContent(string target)
    {
        var source = ContentStore.FindDefaultRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("Scenes", StringComparison.Ordinal)) continue;
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination, overwrite: true);
        }
    }

    public void Dispose() => _content.Dispose();
}
