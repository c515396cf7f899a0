/*
 * Takes a component from queued to started to listed: QueueStart queues it, RunStarts runs its
 * start step, and Add enters it in the lists its Info asks for. The host's frame then walks the
 * lists, and Compact drops what Remove only marked. A slot byte per list, kept on the component
 * itself, records its state there, so slots and lists must change together.
 */
namespace Vantrel.Engine;

/// <summary>
/// The components that receive per-frame steps, in the order they became live. Removal is marked and
/// compacted at the end of the frame, so the lists never reallocate while they are iterated.
/// </summary>
internal sealed class UpdateLists
{
    /// <summary>
    /// Removed means still in the list but skipped; None means not in it.
    /// </summary>
    private const byte None = 0, Active = 1, Removed = 2;

    private readonly List<Component> _update = new(256);
    private readonly List<Component> _late = new(64);
    private readonly List<Component> _fixed = new(64);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _starting = new(256);
    private readonly EngineHost _host;
    private bool _anyRemoved;

    public UpdateLists(EngineHost host) => _host = host;

    public int UpdateCount => _update.Count;

    public void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    /// <summary>Runs the start step of every component that became live since the last call.</summary>
    public void RunStarts()
    {
        // A start step may queue further components; they land in the emptied pending list and
        // start in another pass of this same call.
        while (_pendingStart.Count > 0)
        {
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _starting.Count; i++)
            {
                var c = _starting[i];
                // Cleared before the start step, so the component can be queued again from here
                // on.
                c.StartQueued = false;
                if (!c.IsLive || c.IsStarted) continue;
                c.IsStarted = true;
                _host.Guard(c, static x => x.InvokeStarted());
                // Guard logs an exception and returns, so a component whose start failed is still
                // added, unless it is no longer live.
                if (c.IsLive) Add(c);
            }
            _starting.Clear();
        }
    }

    public void Add(Component c)
    {
        var info = c.Info!;
        if (info.HasFrameUpdate) c.UpdateSlot = Enter(_update, c, c.UpdateSlot);
        if (info.HasLateFrameUpdate) c.LateSlot = Enter(_late, c, c.LateSlot);
        if (info.HasFixedStep) c.FixedSlot = Enter(_fixed, c, c.FixedSlot);
    }

    private static byte Enter(List<Component> list, Component c, byte slot)
    {
        // A Removed slot still has its entry, so re-adding before Compact only reactivates it, in
        // its old position and without a duplicate.
        if (slot == None) list.Add(c);
        return Active;
    }

    public void Remove(Component c)
    {
        if (c.UpdateSlot == Active) c.UpdateSlot = Removed;
        if (c.LateSlot == Active) c.LateSlot = Removed;
        if (c.FixedSlot == Active) c.FixedSlot = Removed;
        _anyRemoved = true;
    }

    public void RunFixedSteps()
    {
        var count = _fixed.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _fixed[i];
            if (c.FixedSlot == Active) _host.Guard(c, static x => x.InvokeFixedStep());
        }
    }

    public void RunUpdates()
    {
        // The count is fixed up front: a component added during the pass gets its first update in
        // the next one.
        var count = _update.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _update[i];
            if (c.UpdateSlot == Active) _host.Guard(c, static x => x.InvokeFrameUpdate());
        }
    }

    public void RunLateUpdates()
    {
        var count = _late.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _late[i];
            if (c.LateSlot == Active) _host.Guard(c, static x => x.InvokeLateFrameUpdate());
        }
    }

    /// <summary>Drops the removed components from the lists (nothing to do in a frame that removed none).</summary>
    public void Compact()
    {
        if (!_anyRemoved) return;
        _anyRemoved = false;
        Compact(_update, static c => ref c.UpdateSlot);
        Compact(_late, static c => ref c.LateSlot);
        Compact(_fixed, static c => ref c.FixedSlot);
    }

    private delegate ref byte SlotOf(Component c);

    private static void Compact(List<Component> list, SlotOf slotOf)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            // By reference, so the reset to None reaches the component and a later Add appends it
            // again.
            ref var slot = ref slotOf(c);
            if (slot == Removed)
            {
                slot = None;
                continue;
            }
            // Keeps the order: from A, B (removed), C, C moves to index 1 and the last place is
            // cut off.
            list[write++] = c;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }
}
