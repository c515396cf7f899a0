/*
 * Passes typed signals from senders to receivers through one channel per declared type, kept in a
 * dictionary under that type. The bus methods find the channel and hand the call to it, so a
 * declaration has to come before firing, subscribing or taking a stream. A channel holds an array
 * of callbacks and a subject; a fire serves the callbacks in subscription order, then the stream
 * subscribers.
 */
using R3;

namespace Vantrel.Engine;

/// <summary>
/// Synchronous signals by type. A type must be declared before it is fired or subscribed to. Every receiver
/// runs inside <see cref="Fire{T}"/>; nested fires finish before the outer one goes on; a failing receiver is
/// logged and the next one runs.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly Dictionary<Type, ISignalChannel> _channels = new();
    private readonly EngineLog _log;

    public SignalBus(EngineLog log) => _log = log;

    public bool IsDeclared<T>() => _channels.ContainsKey(typeof(T));

    public IEnumerable<Type> DeclaredTypes => _channels.Keys;

    /// <summary>Receivers currently subscribed, over all types (callbacks and stream subscriptions).</summary>
    public int SubscriptionCount
    {
        get
        {
            var n = 0;
            foreach (var c in _channels.Values) n += c.ReceiverCount;
            return n;
        }
    }

    public void DeclareSignal<T>()
    {
        // TryAdd leaves the existing channel in place when the type is already declared, so a
        // second declaration throws without losing subscriptions.
        if (!_channels.TryAdd(typeof(T), new SignalChannel<T>(_log)))
            throw new InvalidOperationException($"Signal '{SignalName(typeof(T))}' is already declared.");
    }

    public void Fire<T>(T signal) => Channel<T>().Fire(signal);

    public void Subscribe<T>(Action<T> callback) => Channel<T>().Subscribe(callback);

    public void Unsubscribe<T>(Action<T> callback) => Channel<T>().Unsubscribe(callback);

    /// <summary>Subscribes and returns the subscription, which unsubscribes when disposed.</summary>
    public IDisposable SubscribeScoped<T>(Action<T> callback)
    {
        var channel = Channel<T>();
        channel.Subscribe(callback);
        // The channel and callback travel as state, so the static lambda captures nothing. Holding
        // the channel itself also lets a subscription be disposed after the bus, when looking the
        // type up again would throw.
        return Disposable.Create((channel, callback), static s => s.channel.Unsubscribe(s.callback));
    }

    /// <summary>The stream of fired signals of one type.</summary>
    public Observable<T> GetStream<T>() => Channel<T>().Stream;

    private SignalChannel<T> Channel<T>()
    {
        // The cast holds because DeclareSignal stores each channel under its own type argument.
        if (_channels.TryGetValue(typeof(T), out var channel)) return (SignalChannel<T>)channel;
        throw new InvalidOperationException(
            $"Signal '{SignalName(typeof(T))}' is not declared on this signal bus. Declare it in the context's installer.");
    }

    /// <summary>
    /// FullName joins nested types with a plus sign, so Game.Menu+Closed reads as Game.Menu.Closed.
    /// </summary>
    internal static string SignalName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    public void Dispose()
    {
        foreach (var channel in _channels.Values) channel.Dispose();
        _channels.Clear();
    }

    private interface ISignalChannel : IDisposable
    {
        int ReceiverCount { get; }
    }

    private sealed class SignalChannel<T>(EngineLog log) : ISignalChannel
    {
        private Action<T>[] _callbacks = Array.Empty<Action<T>>();
        private readonly Subject<T> _subject = new();
        private int _streamSubscribers;
        private Observable<T>? _stream;

        /// <summary>The channel's subject, counting its subscribers for leak checks.</summary>
        public Observable<T> Stream => _stream ??= _subject.Do(this, onNext: null, onErrorResume: null, onCompleted: null,
            onDispose: static c => c._streamSubscribers--, onSubscribe: static c => c._streamSubscribers++);

        public int ReceiverCount => _callbacks.Length + _streamSubscribers;

        public void Subscribe(Action<T> callback)
        {
            // Replaces the array instead of changing it, so a Fire under way keeps its own. A
            // callback added twice is called twice per signal.
            var next = new Action<T>[_callbacks.Length + 1];
            _callbacks.CopyTo(next, 0);
            next[^1] = callback;
            _callbacks = next;
        }

        public void Unsubscribe(Action<T> callback)
        {
            // Removes one equal callback per call, the earliest. With three callbacks and index 1,
            // one is copied from before the gap and one from after it.
            var index = Array.IndexOf(_callbacks, callback);
            if (index < 0) return;
            var next = new Action<T>[_callbacks.Length - 1];
            Array.Copy(_callbacks, 0, next, 0, index);
            Array.Copy(_callbacks, index + 1, next, index, _callbacks.Length - index - 1);
            _callbacks = next;
        }

        public void Fire(T signal)
        {
            // A callback added during this fire first hears the next signal, and one removed
            // during it is still called.
            var callbacks = _callbacks;
            for (var i = 0; i < callbacks.Length; i++)
            {
                try
                {
                    callbacks[i](signal);
                }
                catch (Exception e)
                {
                    log.Exception(e);
                }
            }
            _subject.OnNext(signal);
        }

        public void Dispose()
        {
            _callbacks = Array.Empty<Action<T>>();
            _subject.Dispose();
        }
    }
}
