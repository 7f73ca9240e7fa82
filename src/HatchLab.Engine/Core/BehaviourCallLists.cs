namespace HatchLab.Engine;

/// <summary>
/// A world's lists of behaviours to call each frame, one per hook, plus those waiting for Start. Each behaviour
/// remembers its slot in every list, so leaving a list only clears the slot: passes that are running keep their
/// indices, and the holes are closed once at the end of the frame.
/// </summary>
internal sealed class BehaviourCallLists
{
    private int _nullSlots;

    public List<Behaviour?> Updaters { get; } = new(256);
    public List<Behaviour?> LateUpdaters { get; } = new(64);
    public List<Behaviour?> FixedUpdaters { get; } = new(128);

    /// <summary>Behaviours with pause or quit hooks; they stay listed while disabled and leave only when destroyed.</summary>
    public List<Behaviour?> Listeners { get; } = new(64);

    public List<Behaviour> PendingStart { get; } = new(64);

    public void Add(Behaviour b)
    {
        var hooks = b.Hooks;
        if (hooks.Update) b._updateSlot = Append(Updaters, b);
        if (hooks.LateUpdate) b._lateSlot = Append(LateUpdaters, b);
        if (hooks.FixedUpdate) b._fixedSlot = Append(FixedUpdaters, b);
        if ((hooks.Pause || hooks.Quit) && b._listenerSlot < 0) b._listenerSlot = Append(Listeners, b);
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            PendingStart.Add(b);
        }
    }

    /// <summary>Takes the behaviour out of the per-frame lists; it stays a listener.</summary>
    public void Remove(Behaviour b)
    {
        Clear(Updaters, ref b._updateSlot);
        Clear(LateUpdaters, ref b._lateSlot);
        Clear(FixedUpdaters, ref b._fixedSlot);
    }

    public void RemoveListener(Behaviour b) => Clear(Listeners, ref b._listenerSlot);

    public void Compact()
    {
        if (_nullSlots == 0) return;
        Compact(Updaters, static b => ref b._updateSlot);
        Compact(LateUpdaters, static b => ref b._lateSlot);
        Compact(FixedUpdaters, static b => ref b._fixedSlot);
        Compact(Listeners, static b => ref b._listenerSlot);
        _nullSlots = 0;
    }

    private static int Append(List<Behaviour?> list, Behaviour b)
    {
        list.Add(b);
        return list.Count - 1;
    }

    private void Clear(List<Behaviour?> list, ref int slot)
    {
        if (slot < 0) return;
        list[slot] = null;
        slot = -1;
        _nullSlots++;
    }

    private delegate ref int SlotOf(Behaviour b);

    private static void Compact(List<Behaviour?> list, SlotOf slotOf)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null) continue;
            slotOf(b) = write;
            list[write++] = b;
        }
        list.RemoveRange(write, list.Count - write);
    }
}
