using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Republishes the trigger contacts of this object's collider as events carrying the relay and the other
/// collider. Arguments are built only when an event has subscribers, one object per notification.
/// </summary>
[ContentType]
public sealed class TriggerEventsRetranslator : Component, ITriggerListener
{
    public sealed class TriggerEventArgs : EventArgs
    {
        public readonly TriggerEventsRetranslator sender;
        public readonly Collider collider;

        public TriggerEventArgs(TriggerEventsRetranslator sender, Collider collider)
        {
            this.sender = sender;
            this.collider = collider;
        }
    }

    public event EventHandler<TriggerEventArgs>? Entered;
    public event EventHandler<TriggerEventArgs>? Stayed;
    public event EventHandler<TriggerEventArgs>? Exited;

    void ITriggerListener.OnTriggerEntered(Collider other) => Raise(Entered, other);

    void ITriggerListener.OnTriggerStayed(Collider other) => Raise(Stayed, other);

    void ITriggerListener.OnTriggerExited(Collider other) => Raise(Exited, other);

    private void Raise(EventHandler<TriggerEventArgs>? handler, Collider other)
    {
        if (handler is null) return;
        handler(this, new TriggerEventArgs(this, other));
    }
}
