/*
 * Holds the work items that R3 registers and, on each Run, advances them in order with the host's
 * frame count, dropping those that report they are finished. Items registered during a Run wait in
 * a second list and first move on the next Run.
 */
using R3;

namespace Vantrel.Engine;

/// <summary>An R3 frame provider driven by one phase of the engine's frame.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new(32);
    private readonly List<IFrameRunnerWorkItem> _added = new(8);
    private readonly EngineHost _host;
    private bool _running;

    internal EngineFrameProvider(EngineHost host, string phase)
    {
        _host = host;
        Phase = phase;
    }

    public string Phase { get; }
    public int Count => _items.Count + _added.Count;

    public override long GetFrameCount() => _host.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    internal void Run()
    {
        if (_items.Count == 0 && _added.Count == 0) return;
        _running = true;
        var frame = GetFrameCount();
        var write = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                // A throwing item is logged and kept, so it runs again next time and the items
                // after it still run.
                _host.Log.Exception(e);
                keep = true;
            }
            // Closes gaps in place, keeping the order: if B of A, B, C ends, C moves to slot 1 and
            // the last slot is cut.
            if (keep) _items[write++] = item;
        }
        if (write < _items.Count) _items.RemoveRange(write, _items.Count - write);
        _running = false;
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }
}
