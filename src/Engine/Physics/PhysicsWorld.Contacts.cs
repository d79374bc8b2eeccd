// PhysicsWorld contacts and events. After each step the collision scan reads Jitter2's contact list
// (every shape pair with at least one live contact point) and groups it by collider pair; the trigger
// pass has done the same for triggers. Each list is sorted by (A, B) creation order and compared with
// the previous step's: new pairs enter, lasting ones stay (triggers only), missing ones exit.
// Dispatch order: trigger events, then collision events, each in pair order; for a pair, A's side
// then B's. A side is every live component of the collider's object, then of its rigid body's object
// when that is another. An Enter or Stay goes out only while both colliders are still in the world at
// that moment (an earlier handler may have switched one off); a pair that left mid-dispatch gets its
// Exit at once, a pair that never entered gets none.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private List<RawContact> _contactsNow = [];
    private List<RawContact> _contactsPrev = [];
    private List<RawPoint> _pointsNow = [];
    private List<RawPoint> _pointsPrev = [];
    private readonly Comparison<RawContact> _contactOrder;
    private readonly Collision _collision = new();

    // The step's contacts in Jitter2's order, and what the last sort made of that order: the pair of each
    // entry as it came and, per place in the sorted list, the entry that went there. The sort's moves follow
    // from its comparisons alone, so the same pairs in the same order sort the same way: a quiet step (bodies
    // at rest keep their contacts and their order) reuses that outcome instead of sorting again.
    private readonly List<RawContact> _contactsRaw = [];
    private readonly List<ColliderPair> _sortedFrom = [];
    private int[] _sortOutcome = [];

    private struct RawContact(ColliderPair pair, int start, int count, int arrival)
    {
        public ColliderPair Pair = pair;
        public int Start = start;
        public int Count = count;

        /// <summary>The entry's place in Jitter2's order, before sorting.</summary>
        public int Arrival = arrival;
        public bool Dropped;
    }

    /// <summary>One contact point; the normal points from B's surface towards A.</summary>
    internal readonly record struct RawPoint(Vector3 Point, Vector3 Normal, float Separation);

    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private void ClearContactState()
    {
        _contactsNow.Clear();
        _contactsPrev.Clear();
        _contactsRaw.Clear();
        _sortedFrom.Clear();
        _pointsNow.Clear();
        _pointsPrev.Clear();
        _triggerNow.Clear();
        _triggerPrev.Clear();
    }

    private void FindCollisionPairs()
    {
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        (_pointsPrev, _pointsNow) = (_pointsNow, _pointsPrev);
        _contactsNow.Clear();
        _contactsRaw.Clear();
        _pointsNow.Clear();
        var contacts = _world.RawData.Contacts;
        // Both lists of a swap pair grow together and with room to spare, so growth stays rare.
        if (_contactsNow.Capacity < contacts.Length)
        {
            _contactsNow.EnsureCapacity(2 * contacts.Length);
            _contactsPrev.EnsureCapacity(2 * contacts.Length);
            _contactsRaw.EnsureCapacity(2 * contacts.Length);
            _sortedFrom.EnsureCapacity(2 * contacts.Length);
            _pointsNow.EnsureCapacity(8 * contacts.Length);
            _pointsPrev.EnsureCapacity(8 * contacts.Length);
        }
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                continue;
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !_byShapeId.TryGetValue(cd.Key.Key2, out var c2))
                continue;
            var pair = ColliderPair.Of(c1, c2);
            var aIsBody1 = pair.A.Body != null && cd.Body1.Equals(pair.A.Body.Jitter.Handle);
            var start = _pointsNow.Count;
            AddPoint(ref cd, ref cd.Contact0, ContactData.MaskContact0, aIsBody1);
            AddPoint(ref cd, ref cd.Contact1, ContactData.MaskContact1, aIsBody1);
            AddPoint(ref cd, ref cd.Contact2, ContactData.MaskContact2, aIsBody1);
            AddPoint(ref cd, ref cd.Contact3, ContactData.MaskContact3, aIsBody1);
            _contactsRaw.Add(new RawContact(pair, start, _pointsNow.Count - start, _contactsRaw.Count));
        }
        SortContacts();
    }

    /// <summary>
    /// Runs the step's sorts once over throwaway entries, so that their code (the runtime's sort made for
    /// our entry types, compiled optimised at first use) is ready before a level's first contacts: on the
    /// main thread it cost some 5 ms of the first collapse. Called by the code warm-up, on its own thread.
    /// </summary>
    internal static void WarmSorts()
    {
        // More entries than the sort's insertion threshold, out of order, so all of its paths run.
        const int n = 40;
        var contacts = new List<RawContact>(n);
        var pairs = new List<PairEntry>(n);
        for (var i = 0; i < n; i++)
        {
            contacts.Add(new RawContact(default, 0, 0, (i * 17) % n));
            pairs.Add(new PairEntry(default) { Dropped = i % 3 == 0 });
        }
        contacts.Sort(static (a, b) => a.Arrival.CompareTo(b.Arrival));
        pairs.Sort(static (a, b) => a.Dropped.CompareTo(b.Dropped));
    }

    /// <summary>Puts the step's contacts into _contactsNow in pair order, as the sort would, reusing the last sort's outcome when the pairs came in as before.</summary>
    private void SortContacts()
    {
        var n = _contactsRaw.Count;
        var same = n == _sortedFrom.Count;
        for (var i = 0; same && i < n; i++)
            same = _contactsRaw[i].Pair.Equals(_sortedFrom[i]);
        if (same)
        {
            for (var k = 0; k < n; k++)
                _contactsNow.Add(_contactsRaw[_sortOutcome[k]]);
            return;
        }
        _contactsNow.AddRange(_contactsRaw);
        _contactsNow.Sort(_contactOrder);
        _sortedFrom.Clear();
        foreach (var c in _contactsRaw)
            _sortedFrom.Add(c.Pair);
        if (_sortOutcome.Length < n)
            _sortOutcome = new int[Math.Max(n, 2 * _sortOutcome.Length)];
        for (var k = 0; k < n; k++)
            _sortOutcome[k] = _contactsNow[k].Arrival;
    }

    // Called for every point of every contact, resting ones included, each step: compiled optimised at once,
    // as its quick first copy took about a tenth of a headless level's frame until the runtime replaced it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddPoint(ref ContactData cd, ref ContactData.Contact c, uint mask, bool aIsBody1)
    {
        if ((cd.UsageMask & mask) == 0)
            return;
        ref readonly var body1 = ref cd.Body1.Data;
        ref readonly var body2 = ref cd.Body2.Data;
        var r1 = c.RelativePosition1;
        var r2 = c.RelativePosition2;
        var normal = c.Normal;
        var p1 = ShapeMath.AsVector3(in body1.Position) + ShapeMath.AsVector3(in r1);
        var p2 = ShapeMath.AsVector3(in body2.Position) + ShapeMath.AsVector3(in r2);
        // Jitter2's normal pushes body 2 along it: it points from body 1 towards body 2.
        var towards1 = -ShapeMath.AsVector3(in normal);
        var separation = Vector3.Dot(p1 - p2, towards1);
        _pointsNow.Add(new RawPoint((p1 + p2) * 0.5f, aIsBody1 ? towards1 : -towards1, separation));
    }

    private void Dispatch()
    {
        DispatchTriggers();
        DispatchCollisions();
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
    }

    private void DispatchTriggers()
    {
        var prev = _triggerPrev;
        var now = _triggerNow;
        int i = 0, j = 0;
        while (i < prev.Count || j < now.Count)
        {
            if (i < prev.Count && prev[i].Dropped)
            {
                i++;
                continue;
            }
            var cmp = i >= prev.Count ? 1 : j >= now.Count ? -1 : prev[i].CompareTo(now[j]);
            if (cmp < 0)
            {
                SendTrigger(ContactEvent.Exit, prev[i++].Pair);
                continue;
            }
            var entry = now[j];
            if (cmp == 0)
                i++;
            if (InWorld(entry.Pair))
            {
                SendTrigger(cmp == 0 ? ContactEvent.Stay : ContactEvent.Enter, entry.Pair);
            }
            else
            {
                if (cmp == 0)
                    SendTrigger(ContactEvent.Exit, entry.Pair);
                entry.Dropped = true;
                now[j] = entry;
            }
            j++;
        }
    }

    private void DispatchCollisions()
    {
        var prev = _contactsPrev;
        var now = _contactsNow;
        int i = 0, j = 0;
        while (i < prev.Count || j < now.Count)
        {
            if (i < prev.Count && prev[i].Dropped)
            {
                i = NextGroup(prev, i);
                continue;
            }
            var cmp = i >= prev.Count ? 1 : j >= now.Count ? -1 : prev[i].Pair.CompareTo(now[j].Pair);
            if (cmp < 0)
            {
                var end = NextGroup(prev, i);
                SendCollision(ContactEvent.Exit, prev, _pointsPrev, i, end);
                i = end;
                continue;
            }
            var endNow = NextGroup(now, j);
            if (cmp == 0)
                i = NextGroup(prev, i);
            if (InWorld(now[j].Pair))
            {
                if (cmp > 0)
                    SendCollision(ContactEvent.Enter, now, _pointsNow, j, endNow);
            }
            else
            {
                if (cmp == 0)
                    SendCollision(ContactEvent.Exit, now, _pointsNow, j, endNow);
                for (var k = j; k < endNow; k++)
                {
                    var e = now[k];
                    e.Dropped = true;
                    now[k] = e;
                }
            }
            j = endNow;
        }
    }

    private static int NextGroup(List<RawContact> list, int start)
    {
        var end = start + 1;
        while (end < list.Count && list[end].Pair.Equals(list[start].Pair))
            end++;
        return end;
    }

    private bool InWorld(ColliderPair pair) => pair.A.World == this && pair.B.World == this;

    private static void SendTrigger(ContactEvent kind, ColliderPair pair)
    {
        SendTriggerSide(kind, pair.A, pair.B);
        SendTriggerSide(kind, pair.B, pair.A);
    }

    private static void SendTriggerSide(ContactEvent kind, Collider self, Collider other)
    {
        var obj = self.SceneObject;
        DeliverTrigger(kind, obj, other);
        var rbObj = self.AttachedRigidbody?.SceneObject;
        if (rbObj != null && rbObj != obj)
            DeliverTrigger(kind, rbObj, other);
    }

    private static void DeliverTrigger(ContactEvent kind, SceneObject obj, Collider other)
    {
        var flag = kind switch
        {
            ContactEvent.Enter => ContactHookMask.TriggerEnter,
            ContactEvent.Stay => ContactHookMask.TriggerStay,
            _ => ContactHookMask.TriggerExit,
        };
        var comps = obj.Components;
        var count = comps.Count;
        for (var k = 0; k < count && k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsLive || (c.ContactMask & flag) == 0)
                continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnTriggerEnter(other); break;
                    case ContactEvent.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.OnTrigger{kind} on '{obj.Name}' failed: {e}");
            }
        }
    }

    private void SendCollision(ContactEvent kind, List<RawContact> entries, List<RawPoint> points, int start, int end)
    {
        var pair = entries[start].Pair;
        // Before the step for a contact that began (the speed of the impact); now for one that ended.
        var va = VelocityOf(pair.A, kind == ContactEvent.Enter);
        var vb = VelocityOf(pair.B, kind == ContactEvent.Enter);
        FillCollision(pair.A, pair.B, vb - va, entries, points, start, end, flip: false);
        SendCollisionSide(kind, pair.A);
        FillCollision(pair.B, pair.A, va - vb, entries, points, start, end, flip: true);
        SendCollisionSide(kind, pair.B);
        _collision.Clear();
    }

    private static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        var body = c.Body;
        if (body == null || body.IsStatic)
            return Vector3.Zero;
        return beforeStep ? body.PreStepVelocity : body.Jitter.Velocity;
    }

    private void FillCollision(Collider self, Collider other, Vector3 relative, List<RawContact> entries, List<RawPoint> points, int start, int end, bool flip)
    {
        _collision.Set(self, other, relative);
        for (var k = start; k < end; k++)
        {
            var e = entries[k];
            for (var p = e.Start; p < e.Start + e.Count; p++)
            {
                var rp = points[p];
                _collision.AddContact(new ContactPoint(rp.Point, flip ? -rp.Normal : rp.Normal, rp.Separation, self, other));
            }
        }
    }

    private void SendCollisionSide(ContactEvent kind, Collider self)
    {
        var obj = self.SceneObject;
        DeliverCollision(kind, obj);
        var rbObj = self.AttachedRigidbody?.SceneObject;
        if (rbObj != null && rbObj != obj)
            DeliverCollision(kind, rbObj);
    }

    private void DeliverCollision(ContactEvent kind, SceneObject obj)
    {
        var flag = kind == ContactEvent.Enter ? ContactHookMask.CollisionEnter : ContactHookMask.CollisionExit;
        var comps = obj.Components;
        var count = comps.Count;
        for (var k = 0; k < count && k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsLive || (c.ContactMask & flag) == 0)
                continue;
            try
            {
                if (kind == ContactEvent.Enter)
                    c.OnCollisionEnter(_collision);
                else
                    c.OnCollisionExit(_collision);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.OnCollision{kind} on '{obj.Name}' failed: {e}");
            }
        }
    }
}
