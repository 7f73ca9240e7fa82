namespace HatchLab.Engine;

/// <summary>
/// The trigger pairs that overlap, step after step. Each step the physics world touches the pairs it finds;
/// new ones report enter, every touched one reports stay, and the untouched ones report exit and are dropped.
/// </summary>
internal sealed class TriggerContacts
{
    private struct Contact
    {
        public Collider A, B;
        public long Key;
        public int Stamp;
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, TriggerPhase Phase);

    private readonly List<Contact> _contacts = new(512);
    private readonly Dictionary<long, int> _index = new(512);
    private readonly List<TriggerEvent> _events = new(512);

    public int Count => _contacts.Count;

    public void Touch(Collider a, Collider b, int step)
    {
        if (a._id > b._id) (a, b) = (b, a);
        long key = ((long)a._id << 32) | (uint)b._id;
        if (_index.TryGetValue(key, out int i))
        {
            var c = _contacts[i];
            c.Stamp = step;
            _contacts[i] = c;
            return;
        }
        _index[key] = _contacts.Count;
        _contacts.Add(new Contact { A = a, B = b, Key = key, Stamp = step });
        _events.Add(new TriggerEvent(a, b, TriggerPhase.Enter));
    }

    /// <summary>Queues stay for every pair touched this step and exit for the rest, which are forgotten.</summary>
    public void Finish(int step)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            if (c.Stamp == step)
            {
                _events.Add(new TriggerEvent(c.A, c.B, TriggerPhase.Stay));
                continue;
            }
            _events.Add(new TriggerEvent(c.A, c.B, TriggerPhase.Exit));
            _index.Remove(c.Key);
            int last = _contacts.Count - 1;
            if (i != last)
            {
                var moved = _contacts[last];
                _contacts[i] = moved;
                _index[moved.Key] = i;
                i--;
            }
            _contacts.RemoveAt(last);
        }
    }

    /// <summary>
    /// Reports the queued events to both sides. Enter and stay are skipped for a collider switched off by an
    /// earlier report of this step; its pairs then exit on the next step.
    /// </summary>
    public void Dispatch(World world)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Phase != TriggerPhase.Exit && (e.A._physics is null || e.B._physics is null)) continue;
            Send(world, e.A, e.B, e.Phase);
            Send(world, e.B, e.A, e.Phase);
        }
        _events.Clear();
    }

    private static void Send(World world, Collider self, Collider other, TriggerPhase phase)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        world.SendTrigger(go, other, phase);
        // As in the usual engines, a body also hears about the triggers of colliders on its children.
        var body = self._body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go))
            world.SendTrigger(body.GameObject, other, phase);
    }

    public void Clear()
    {
        _contacts.Clear();
        _index.Clear();
        _events.Clear();
    }
}
