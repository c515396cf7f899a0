using Vantrel.Engine;
using Vantrel.Signals.GameFlow;

namespace Vantrel.App.Autoplay;

/// <summary>What a player sees of the running level: its flow component and drop zones.</summary>
internal sealed class LevelScan
{
    /// <summary>
    /// Reused for each root, which spares a new list per search.
    /// </summary>
    private readonly List<ItemReceiver> _receiverBuffer = new();
    private readonly List<Button> _buttonBuffer = new(16);

    public SortItemsGameHandler? Handler { get; private set; }
    public Selector? Selector { get; private set; }
    /// <summary>
    /// Refresh sets a zone only when it meets one of that type, so check Exists() before use, as
    /// the bot does.
    /// </summary>
    public ItemReceiver? ApproveZone { get; private set; }
    public ItemReceiver? ProhibitZone { get; private set; }
    public ItemReceiver? MissedZone { get; private set; }

    /// <summary>The suitcase whose inspection ended last: its items fly back into it and it closes, done with.</summary>
    public Suitcase? Finished { get; private set; }

    /// <summary>The centre of an interactable button that is the topmost element under its own centre.</summary>
    public bool FindVisibleButton(EngineHost host, out System.Numerics.Vector2 centre)
    {
        var scenes = host.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(_buttonBuffer);
                foreach (var button in _buttonBuffer)
                {
                    if (!button.IsInteractable || button.Transform is not RectTransform rect) continue;
                    var r = rect.WorldRect;
                    centre = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                    // Being interactable is not enough, as a window may cover the button. A hit on
                    // a child, such as a label, still counts as the button.
                    var top = host.Ui.Raycast(centre);
                    if (top is not null && (top == button.SceneObject || top.Transform.IsChildOf(button.Transform))) return true;
                }
            }
        }
        // Clears the centre left by the last rejected button.
        centre = default;
        return false;
    }

    /// <summary>Finds the level's flow and zones again when the level changed; true when a level is running.</summary>
    public bool Refresh(EngineHost host)
    {
        if (Handler.Exists()) return true;
        Handler = null;
        Selector = null;
        Finished = null;
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                Handler ??= root.GetComponentInChildren<SortItemsGameHandler>();
                Selector ??= root.GetComponentInChildren<Selector>();
                root.GetComponentsInChildren(_receiverBuffer);
                foreach (var zone in _receiverBuffer)
                {
                    switch (zone.Type)
                    {
                        case ItemReceiver.ItemReceiverType.Approve: ApproveZone = zone; break;
                        case ItemReceiver.ItemReceiverType.Prohibit: ProhibitZone = zone; break;
                        case ItemReceiver.ItemReceiverType.Missed: MissedZone = zone; break;
                    }
                }
            }
        }
        if (Handler?.SceneObject.Scene?.Context?.Container is { } container && container.TryResolve<SignalBus>(out var bus))
            bus.Subscribe<InspectionEndingSignal>(signal => Finished = signal.Suitcase);
        return Handler is not null;
    }
}
