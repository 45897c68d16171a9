namespace MakiKitchen.Engine;

/// <summary>
/// The world's colliders: trigger contacts found once per frame (after tweens, before
/// LateUpdate) and ray casts on demand. A collider takes part while it is alive, enabled and on
/// an object active in the hierarchy; two on the same object never pair.
/// <para>Contacts: a pair that starts to overlap gets OnTriggerEnter once; it stays in contact
/// until it separates, either collider stops taking part (disabled, destroyed, object
/// deactivated) or shrinks to nothing, and then gets OnTriggerExit once. Each call goes to every
/// live component of both objects, disabled ones too. Exits are sent before enters, each in the
/// order the colliders were created.</para>
/// </summary>
public sealed class Physics
{
    struct Contact
    {
        public Collider A, B; // A registered first
        public long Seen;
    }

    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly SweepAndPrune _broad = new();
    readonly List<(int A, int B)> _candidates = new();
    readonly Dictionary<long, int> _contactIndex = new();
    readonly List<Contact> _contacts = new();
    readonly List<Contact> _exits = new();
    readonly List<Contact> _enters = new();
    readonly List<Component> _receivers = new();
    Collider[] _frame = new Collider[64];
    OrientedBox[] _boxes = new OrientedBox[64];
    int _nextId;
    long _step;
    bool _removedAny;

    internal Physics(World world) => _world = world;

    /// <summary>Pairs in contact now.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>True while the two colliders are in contact (as of the last physics step).</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a.PhysicsId >= 0 && b.PhysicsId >= 0 && _contactIndex.ContainsKey(Key(a, b));

    /// <summary>
    /// The nearest collider taking part that the ray meets within <paramref name="maxDistance"/>.
    /// Hits at the same distance (flat scenes at one depth) go to the later collider, usually the
    /// one drawn on top.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActive || !c.Raycast(ray, out var h, maxDistance)) continue;
            if (found && !Nearer(h, hit)) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, out hit);

    /// <summary>Every hit, in the order <see cref="Raycast(Ray, float, out RaycastHit)"/> prefers them.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance);
        return list.ToArray();
    }

    /// <summary>Appends every hit to <paramref name="results"/>, nearest first; returns how many.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        int first = results.Count;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActive && c.Raycast(ray, out var h, maxDistance)) results.Add(h);
        }
        for (int i = first + 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= first && Nearer(item, results[j]))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count - first;
    }

    const float SameDistance = 1e-5f;

    static bool Nearer(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance - SameDistance
        || (a.Distance <= b.Distance + SameDistance && a.Collider.PhysicsId > b.Collider.PhysicsId);

    internal void Register(Collider c)
    {
        if (c.PhysicsId >= 0) return;
        c.PhysicsId = _nextId++;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _removedAny = true; // dropped from the list at the next step

    /// <summary>Called once per frame in the physics phase.</summary>
    internal void Step()
    {
        _step++;
        Gather();
        FindContacts();
        CollectExits();
        try
        {
            Dispatch(_exits, enter: false);
            Dispatch(_enters, enter: true);
        }
        finally
        {
            _exits.Clear();
            _enters.Clear();
        }
    }

    void Gather()
    {
        if (_removedAny)
        {
            _colliders.RemoveAll(static c => !c.IsAlive);
            _removedAny = false;
        }
        if (_frame.Length < _colliders.Count)
        {
            Array.Resize(ref _frame, _colliders.Count * 2);
            Array.Resize(ref _boxes, _colliders.Count * 2);
        }
        _broad.Clear();
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActive) continue;
            var box = c.WorldBox;
            if (box.IsEmpty) continue;
            _frame[n] = c;
            _boxes[n] = box;
            _broad.Add(box);
            n++;
        }
        // Stale references past n would keep destroyed objects reachable.
        Array.Clear(_frame, n, _frame.Length - n);
    }

    void FindContacts()
    {
        _candidates.Clear();
        _broad.FindPairs(_candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (ia, ib) = _candidates[i];
            var a = _frame[ia];
            var b = _frame[ib];
            if (a.GameObject == b.GameObject || !_boxes[ia].Overlaps(_boxes[ib])) continue;
            if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
            long key = Key(a, b);
            if (_contactIndex.TryGetValue(key, out int at))
            {
                var kept = _contacts[at];
                kept.Seen = _step;
                _contacts[at] = kept;
                continue;
            }
            var contact = new Contact { A = a, B = b, Seen = _step };
            _contactIndex.Add(key, _contacts.Count);
            _contacts.Add(contact);
            _enters.Add(contact);
        }
        SortByCreation(_enters);
    }

    void CollectExits()
    {
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            if (c.Seen == _step) continue;
            _exits.Add(c);
            _contactIndex.Remove(Key(c.A, c.B));
            int last = _contacts.Count - 1;
            if (i != last)
            {
                var moved = _contacts[last];
                _contacts[i] = moved;
                _contactIndex[Key(moved.A, moved.B)] = i;
            }
            _contacts.RemoveAt(last);
        }
        SortByCreation(_exits);
    }

    void Dispatch(List<Contact> pairs, bool enter)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            Send(p.A, p.B, enter);
            Send(p.B, p.A, enter);
        }
    }

    // Handlers may add or remove components, so the receivers are copied first.
    void Send(Collider to, Collider other, bool enter)
    {
        if (!to.GameObject.IsAlive) return;
        _receivers.AddRange(to.GameObject.ComponentList);
        try
        {
            for (int i = 0; i < _receivers.Count; i++)
            {
                var c = _receivers[i];
                if (!c.IsAlive) continue;
                try
                {
                    if (enter) c.OnTriggerEnter(other);
                    else c.OnTriggerExit(other);
                }
                catch (Exception e)
                {
                    _world.ReportException($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c}", e);
                }
            }
        }
        finally
        {
            _receivers.Clear();
        }
    }

    static void SortByCreation(List<Contact> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }

        static bool Before(in Contact x, in Contact y) =>
            x.A.PhysicsId < y.A.PhysicsId || (x.A.PhysicsId == y.A.PhysicsId && x.B.PhysicsId < y.B.PhysicsId);
    }

    static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }
}
