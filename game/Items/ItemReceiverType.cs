namespace Vantrel;

public sealed partial class ItemReceiver
{
    /// <summary>What a drop into the zone means.</summary>
    public enum ItemReceiverType
    {
        Approve = 0,
        Prohibit = 1,
        Missed = 2,
    }
}
