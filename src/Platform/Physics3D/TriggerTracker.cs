#nullable enable
namespace TamsorGames.Platform.Physics3D;

/// <summary>The trigger overlaps of a 3D world, step by step: the pairs the narrow phase records during a
/// step become enter, stay and exit notices after it, delivered in the order of the collider ids so that
/// the game's reactions run in the same order in every run. A collider that leaves the world ends its
/// overlaps at once; their exits go out with the next notices.</summary>
sealed class TriggerTracker
{
    Dictionary<long, Pair> current = new(), previous = new();
    readonly List<Notice> notices = new();
    readonly List<Notice> pendingExits = new();
    readonly List<long> scratchKeys = new();

    readonly record struct Pair(Collider3D A, Collider3D B);

    enum Kind { Enter, Stay, Exit }

    readonly record struct Notice(long Key, Kind Kind, Collider3D A, Collider3D B) : IComparable<Notice>
    {
        // By pair, then enter, stay, exit; the kinds compare as numbers (an enum's CompareTo boxes).
        public int CompareTo(Notice other) => Key != other.Key ? Key.CompareTo(other.Key) : ((int)Kind).CompareTo((int)other.Kind);
    }

    static long KeyOf(Collider3D a, Collider3D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public void BeginStep()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }

    public void Record(Collider3D a, Collider3D b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        current[KeyOf(a, b)] = new Pair(a, b);
    }

    public void EndStep()
    {
        foreach (var kv in previous)
        {
            if (current.ContainsKey(kv.Key)) continue;
            var (a, b) = kv.Value;
            // Resting bodies are not tested again; a pair of them still overlaps.
            if (a.IsResting && b.IsResting && a.IsRegistered && b.IsRegistered) current[kv.Key] = kv.Value;
            else notices.Add(new Notice(kv.Key, Kind.Exit, a, b));
        }
        foreach (var kv in current)
        {
            if (!previous.ContainsKey(kv.Key)) notices.Add(new Notice(kv.Key, Kind.Enter, kv.Value.A, kv.Value.B));
            notices.Add(new Notice(kv.Key, Kind.Stay, kv.Value.A, kv.Value.B));
        }
        notices.AddRange(pendingExits);
        pendingExits.Clear();
        notices.Sort();
    }

    public void EndOverlaps(Collider3D c)
    {
        scratchKeys.Clear();
        foreach (var kv in current)
            if (kv.Value.A == c || kv.Value.B == c) scratchKeys.Add(kv.Key);
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            var p = current[scratchKeys[i]];
            current.Remove(scratchKeys[i]);
            pendingExits.Add(new Notice(scratchKeys[i], Kind.Exit, p.A, p.B));
        }
        scratchKeys.Clear();
    }

    /// <summary>Handlers may change bodies and colliders; exits they cause go out after the next step.</summary>
    public void Deliver()
    {
        for (int i = 0; i < notices.Count; i++)
        {
            var n = notices[i];
            Deliver(n.Kind, n.A, n.B);
            Deliver(n.Kind, n.B, n.A);
        }
        notices.Clear();
    }

    static void Deliver(Kind kind, Collider3D self, Collider3D other)
    {
        // An exit reaches the side that is still there, also when the other side was destroyed.
        if (!self.IsActiveAndEnabled || (kind != Kind.Exit && !other.IsActiveAndEnabled)) return;
        var own = self.owner;
        Send(kind, own, other);
        var bodyObject = self.attached?.owner;
        if (bodyObject != null && bodyObject != own && !bodyObject.dead) Send(kind, bodyObject, other);
    }

    static void Send(Kind kind, SceneObject o, Collider3D other)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when c is ITriggerEnter3DHandler h: h.OnTriggerEnter3D(other); break;
                    case Kind.Stay when c is ITriggerStay3DHandler h: h.OnTriggerStay3D(other); break;
                    case Kind.Exit when c is ITriggerExit3DHandler h: h.OnTriggerExit3D(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
