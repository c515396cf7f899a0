using Vantrel.Engine;

namespace Vantrel.App.Autoplay;

/// <summary>What a player sees of the running level: its flow component and drop zones.</summary>
internal sealed class LevelScan
{
    private readonly List<ItemReceiver> _receiverBuffer = new();

    public SortItemsGameHandler? Handler { get; private set; }
    public Selector? Selector { get; private set; }
    public ItemReceiver? ApproveZone { get; private set; }
    public ItemReceiver? ProhibitZone { get; private set; }
    public ItemReceiver? MissedZone { get; private set; }

    /// <summary>Finds the level's flow and zones again when the level changed; true when a level is running.</summary>
    public bool Refresh(EngineHost host)
    {
        if (Handler.Exists()) return true;
        Handler = null;
        Selector = null;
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
        return Handler is not null;
    }
}
