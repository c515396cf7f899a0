namespace Vantrel.Engine;

/// <summary>
/// What a routine step may yield: null waits one frame, <see cref="WaitSeconds"/> waits scaled seconds,
/// a <see cref="PendingOperation"/> waits until it is done, a nested routine runs to its end.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>An asynchronous operation that completes on a later frame.</summary>
public class PendingOperation
{
    public bool IsDone { get; private set; }

    public event Action<PendingOperation>? Completed;

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
