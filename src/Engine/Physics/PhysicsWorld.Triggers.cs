// PhysicsWorld trigger pass, run after each step. Jitter2 never sees trigger contacts (the broad-phase
// filter drops them); instead every trigger looks for what it overlaps now or touched on its way here.
// Triggers on rigid bodies near each other (a squad's reach volumes) share one broad-phase query.
// Which pairs report: a trigger and another collider on layers that collide, not on the same body,
// where at least one of the two belongs to a Rigidbody (kinematic or not). Two colliders without a
// Rigidbody never report to each other, so static volumes laid over static scenery stay quiet.
// Sweeping: a trigger is tested along the straight path from its pose at the last pass to its pose
// now, and the other collider along its velocity over the step, so a small fast trigger moved by a
// tween or a kinematic body cannot skip through a thin wall between two steps. Turns are not swept.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The edge of the grid cells that group triggers for one broad-phase query: a few soldiers' reach.
    private const float GroupCell = 4f;

    private List<PairEntry> _triggerNow = [];
    private readonly List<TriggerQuery> _queries = [];
    private readonly Comparison<TriggerQuery> _queryOrder = static (a, b) => a.Cell != b.Cell ? a.Cell.CompareTo(b.Cell) : a.Trigger.Order.CompareTo(b.Trigger.Order);
    private List<PairEntry> _triggerPrev = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly Comparison<PairEntry> _pairOrder;
    private int _stamp;

    internal struct PairEntry(ColliderPair pair) : IComparable<PairEntry>
    {
        public ColliderPair Pair = pair;

        /// <summary>Ended or never announced (a collider left the world during dispatch): not carried to the next step.</summary>
        public bool Dropped;

        public readonly int CompareTo(PairEntry other) => Pair.CompareTo(other.Pair);
    }

    /// <summary>A trigger on a rigid body waiting for its broad-phase group: its path's box and its pose at both ends.</summary>
    private readonly record struct TriggerQuery(Collider Trigger, JBoundingBox Box, Vector3 From, Vector3 Position, Quaternion Rotation, long Cell);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void FindTriggerPairs(float dt)
    {
        _triggerNow.Clear();
        _queries.Clear();
        foreach (var t in _triggers)
        {
            var body = t.Body;
            if (body == null || t.Shapes.Count == 0)
            {
                t.HasSweepFrom = false;
                continue;
            }
            Vector3 pos = body.Jitter.Position;
            Quaternion rot = body.Jitter.Orientation;
            var from = t.HasSweepFrom ? t.SweepFromPosition : pos;
            var fromRot = t.HasSweepFrom ? t.SweepFromRotation : rot;
            var box = SweptBox(t, from, fromRot, pos, rot);
            if (body.IsStatic)
            {
                _stamp++;
                FindAgainstBodies(t, box, from, pos, rot, dt);
            }
            else
            {
                _queries.Add(new TriggerQuery(t, box, from, pos, rot, CellOf(box, _queries.Count)));
            }
            t.SweepFromPosition = pos;
            t.SweepFromRotation = rot;
            t.HasSweepFrom = true;
        }
        FindInTree(dt);
        _triggerNow.Sort(_pairOrder);
        RemoveRepeats(_triggerNow);
    }

    /// <summary>
    /// Triggers on rigid bodies, grouped by the grid cell of their path: one broad-phase query per group
    /// (with the box around all their paths) finds the candidates for all of them, and each trigger then
    /// keeps those that meet its own path, so the result is what a query per trigger would give.
    /// </summary>
    private void FindInTree(float dt)
    {
        _queries.Sort(_queryOrder);
        var start = 0;
        while (start < _queries.Count)
        {
            var end = start + 1;
            var group = _queries[start].Box;
            while (end < _queries.Count && _queries[end].Cell == _queries[start].Cell)
            {
                var b = _queries[end].Box;
                JBoundingBox.CreateMerged(in group, in b, out group);
                end++;
            }
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _world.DynamicTree.Query(ref sink, in group);
            for (var i = start; i < end; i++)
            {
                _stamp++;
                FindAmongCandidates(_queries[i], dt);
            }
            start = end;
        }
        _candidates.Clear();
        _queries.Clear();
    }

    /// <summary>Anything among the candidates around its path may report with a trigger on a rigid body.</summary>
    private void FindAmongCandidates(in TriggerQuery q, float dt)
    {
        var t = q.Trigger;
        var box = q.Box;
        var layer = t.SceneObject.Layer;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s)
                continue;
            var o = s.Owner;
            if (o == t || o.Stamp == _stamp || o.Body == null || o.Body == t.Body || !Layers.Collides(layer, o.SceneObject.Layer))
                continue;
            // The tree's boxes are padded; the shape's own box rules out most candidates before the exact test.
            var sb = Grow(proxy.WorldBoundingBox, o.Body, dt);
            if (JBoundingBox.Disjoint(in box, in sb))
                continue;
            if (Touches(t, q.From, q.Position, q.Rotation, (RigidBodyShape)proxy, o.Body, dt))
            {
                o.Stamp = _stamp;
                _triggerNow.Add(new PairEntry(ColliderPair.Of(t, o)));
            }
        }
    }

    /// <summary>
    /// The grid cell of a path's centre, the key that groups triggers for one query; a path larger than a
    /// cell is queried alone (its own key, below every cell's).
    /// </summary>
    private static long CellOf(JBoundingBox box, int index)
    {
        var size = box.Max - box.Min;
        if (size.X > GroupCell || size.Y > GroupCell || size.Z > GroupCell)
            return long.MinValue + index;
        var c = (box.Min + box.Max) * (0.5f / GroupCell);
        var x = (long)MathF.Floor(c.X) & 0x1FFFFF;
        var y = (long)MathF.Floor(c.Y) & 0x1FFFFF;
        var z = (long)MathF.Floor(c.Z) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }

    /// <summary>
    /// A trigger without a rigid body: only colliders of rigid bodies may report with it. Rigid-body
    /// triggers find it from their own side, so only solid colliders are tried here.
    /// </summary>
    private void FindAgainstBodies(Collider t, JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        var layer = t.SceneObject.Layer;
        foreach (var body in _rigidBodies)
        {
            foreach (var o in body.Colliders)
            {
                if (o.IsTrigger || !Layers.Collides(layer, o.SceneObject.Layer))
                    continue;
                foreach (var shape in o.Shapes)
                {
                    var sb = Grow(shape.WorldBoundingBox, body, dt);
                    if (JBoundingBox.Disjoint(in box, in sb) || !Touches(t, from, pos, rot, shape, body, dt))
                        continue;
                    _triggerNow.Add(new PairEntry(ColliderPair.Of(t, o)));
                    break;
                }
            }
        }
    }

    /// <summary>Whether any shape of trigger <paramref name="t"/> overlaps <paramref name="other"/> now or met it on the way.</summary>
    private static bool Touches(Collider t, Vector3 from, Vector3 pos, Quaternion rot, RigidBodyShape other, PhysicsBody otherBody, float dt)
    {
        JVector posB = otherBody.Jitter.Position;
        JQuaternion rotB = otherBody.Jitter.Orientation;
        JVector posA = pos;
        JQuaternion rotA = rot;
        var moveA = pos - from;
        var moveB = otherBody.IsStatic ? Vector3.Zero : (Vector3)otherBody.Jitter.Velocity * dt;
        var moves = moveA.LengthSquared() > 1e-12f || moveB.LengthSquared() > 1e-12f;
        foreach (var shape in t.Shapes)
        {
            var a = shape;
            var b = other;
            if (NarrowPhase.Overlap(in a, in b, in rotA, in rotB, in posA, in posB))
                return true;
            if (!moves)
                continue;
            JVector startA = from;
            JVector startB = (Vector3)posB - moveB;
            JVector sweepA = moveA;
            JVector sweepB = moveB;
            if (NarrowPhase.Sweep(in a, in b, in rotA, in rotB, in startA, in startB, in sweepA, in sweepB, out _, out _, out _, out var lambda) && lambda <= 1f)
                return true;
        }
        return false;
    }

    /// <summary>The box around a trigger's shapes at both ends of its path.</summary>
    private static JBoundingBox SweptBox(Collider t, Vector3 from, Quaternion fromRot, Vector3 pos, Quaternion rot)
    {
        JVector p0 = from;
        JQuaternion q0 = fromRot;
        JVector p1 = pos;
        JQuaternion q1 = rot;
        var box = JBoundingBox.SmallBox;
        var first = true;
        foreach (var shape in t.Shapes)
        {
            shape.CalculateBoundingBox(in q0, in p0, out var b0);
            shape.CalculateBoundingBox(in q1, in p1, out var b1);
            JBoundingBox.CreateMerged(in b0, in b1, out var both);
            if (first)
            {
                box = both;
                first = false;
            }
            else
            {
                JBoundingBox.CreateMerged(in box, in both, out box);
            }
        }
        return box;
    }

    /// <summary>A moving body's box, grown back along its velocity over the step.</summary>
    private static JBoundingBox Grow(JBoundingBox box, PhysicsBody body, float dt)
    {
        if (body.IsStatic)
            return box;
        JVector back = (Vector3)body.Jitter.Velocity * -dt;
        var moved = new JBoundingBox(box.Min + back, box.Max + back);
        JBoundingBox.CreateMerged(in box, in moved, out var result);
        return result;
    }

    private static void RemoveRepeats(List<PairEntry> sorted)
    {
        if (sorted.Count < 2)
            return;
        var w = 1;
        for (var r = 1; r < sorted.Count; r++)
        {
            if (!sorted[r].Pair.Equals(sorted[w - 1].Pair))
                sorted[w++] = sorted[r];
        }
        sorted.RemoveRange(w, sorted.Count - w);
    }
}
