namespace HatchLab.Engine;

/// <summary>
/// A world's lists of behaviours to call each frame, one per hook, plus those waiting for Start. Each hook's list
/// is split by <see cref="UpdateOrder"/> place, called place by place. Each behaviour remembers its slot in every
/// list, so leaving a list only clears the slot: passes that are running keep their indices, and the holes are
/// closed once at the end of the frame.
/// </summary>
internal sealed class BehaviourCallLists
{
    private int _nullSlots;

    public CallList Updaters { get; } = new(256);
    public CallList LateUpdaters { get; } = new(64);
    public CallList FixedUpdaters { get; } = new(128);

    /// <summary>Behaviours with pause or quit hooks; they stay listed while disabled and leave only when destroyed.</summary>
    public List<Behaviour?> Listeners { get; } = new(64);

    public List<Behaviour> PendingStart { get; } = new(64);

    public void Add(Behaviour b)
    {
        var hooks = b.Hooks;
        int place = b._updatePlace;
        if (hooks.Update) b._updateSlot = Append(Updaters.Place(place), b);
        if (hooks.LateUpdate) b._lateSlot = Append(LateUpdaters.Place(place), b);
        if (hooks.FixedUpdate) b._fixedSlot = Append(FixedUpdaters.Place(place), b);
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
        int place = b._updatePlace;
        if (b._updateSlot >= 0) Clear(Updaters.Place(place), ref b._updateSlot);
        if (b._lateSlot >= 0) Clear(LateUpdaters.Place(place), ref b._lateSlot);
        if (b._fixedSlot >= 0) Clear(FixedUpdaters.Place(place), ref b._fixedSlot);
    }

    public void RemoveListener(Behaviour b) => Clear(Listeners, ref b._listenerSlot);

    public void Compact()
    {
        if (_nullSlots == 0) return;
        for (int p = 0; p < Updaters.PlaceCount; p++) Compact(Updaters.Place(p), static b => ref b._updateSlot);
        for (int p = 0; p < LateUpdaters.PlaceCount; p++) Compact(LateUpdaters.Place(p), static b => ref b._lateSlot);
        for (int p = 0; p < FixedUpdaters.PlaceCount; p++) Compact(FixedUpdaters.Place(p), static b => ref b._fixedSlot);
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

/// <summary>The behaviours of one hook, one list per <see cref="UpdateOrder"/> place, called first place first.</summary>
internal sealed class CallList(int capacity)
{
    private readonly List<List<Behaviour?>> _places = new(4) { new List<Behaviour?>(capacity) };

    public int PlaceCount => _places.Count;

    public List<Behaviour?> Place(int place)
    {
        while (_places.Count <= place) _places.Add(new List<Behaviour?>(16));
        return _places[place];
    }
}
