// PhysicsWorld trigger pass, run after each step. Jitter2 never sees trigger contacts (the broad-phase
// filter drops them); instead every trigger looks for what it overlaps now or touched on its way here.
// Candidates: a slow trigger on an awake rigid body (a walking soldier's reach) takes them from the
// broad-phase pairs noted while the step walked them, shared by all; a fast or sleeping one, or one without a rigid body,
// queries around its own path, and a fast body looks around its path for slow triggers it may have crossed.
// Which pairs report: a trigger and another collider on layers that collide, not on the same body,
// where at least one of the two belongs to a Rigidbody (kinematic or not). Two colliders without a
// Rigidbody never report to each other, so static volumes laid over static scenery stay quiet.
// Sweeping: a trigger is tested along the straight path from its pose at the last pass to its pose
// now, and the other collider along its velocity over the step, so a small fast trigger moved by a
// tween or a kinematic body cannot skip through a thin wall between two steps. Turns are not swept.
// Triggers on kinematic bodies (the soldiers' reach volumes) are not paired by the tree (see
// OffsetPart.OutOfTree): the pass lists them first, a slow one of them tries the shapes of the rigid bodies
// on the layers it meets, and every trigger tries them where the tree would have offered them.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Less than Jitter2's constant padding of a moved proxy's box (0.1): a trigger moving less in a step
    // stays inside its padded box, so the broad phase's pairs hold everything along its path.
    private const float SlowMove = 0.09f;

    // How far past a slow trigger's path its static neighbours are gathered: it queries again only after
    // leaving that box (a walking soldier every second or so) or when a static collider changed.
    private const float StaticNearPadding = 1f;

    // A static body that has not moved for this many steps is cached as a neighbour again.
    private const int DriftSteps = 60;

    // Bumped whenever a static collider is built or removed, or starts or stops drifting: every trigger's
    // static neighbours are then stale.
    private int _staticVersion;

    private readonly List<PhysicsBody> _drifting = [];

    private List<PairEntry> _triggerNow = [];
    private readonly List<TriggerQuery> _slow = [];
    private readonly List<(IDynamicTreeProxy A, IDynamicTreeProxy B)> _treePairs = [];
    private bool _capturing;
    private int _pass;
    private List<PairEntry> _triggerPrev = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _outOfTree = [];
    private uint _outOfTreeLayers;
    private readonly List<(RigidBodyShape Shape, JBoundingBox Box)> _rigidShapes = [];
    private static readonly Comparison<(RigidBodyShape Shape, JBoundingBox Box)> _byLeftEdge = static (a, b) => a.Box.Min.X.CompareTo(b.Box.Min.X);
    private int _furthestMovePass;
    private float _furthestMove;
    private readonly Comparison<PairEntry> _pairOrder;
    private int _stamp;

    // Triggers of pooled copies prewarmed in this world: the list of triggers keeps room for all of them.
    private int _triggerRoom;

    /// <summary>Room in the list of triggers for one more that waits in a pool and wakes in play (called at its prewarm).</summary>
    internal void ReserveTrigger()
    {
        if (IsDisposed)
            return;
        _triggerRoom++;
        _triggers.EnsureCapacity(_triggers.Count + _triggerRoom);
    }

    internal struct PairEntry(ColliderPair pair) : IComparable<PairEntry>
    {
        public ColliderPair Pair = pair;

        /// <summary>Ended or never announced (a collider left the world during dispatch): not carried to the next step.</summary>
        public bool Dropped;

        public readonly int CompareTo(PairEntry other) => Pair.CompareTo(other.Pair);
    }

    /// <summary>A static shape near a slow trigger, with its collider and its box as they were when gathered.</summary>
    internal readonly struct StaticNeighbour(RigidBodyShape shape, Collider owner, JBoundingBox box)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly Collider Owner = owner;
        public readonly JBoundingBox Box = box;
    }

    /// <summary>A slow trigger of this pass: its path's box and its pose at both ends.</summary>
    private readonly record struct TriggerQuery(Collider Trigger, JBoundingBox Box, Vector3 From, Vector3 Position, Quaternion Rotation);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void FindTriggerPairs(float dt)
    {
        _triggerNow.Clear();
        _slow.Clear();
        _pass++;
        ListOutOfTree();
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
            else if (Vector3.DistanceSquared(from, pos) >= SlowMove * SlowMove || !body.Jitter.IsActive)
            {
                // Fast (it may have crossed something thin) or asleep (Jitter2 forgets pairs of resting bodies): a query of its own.
                _stamp++;
                FindInTree(t, box, from, pos, rot, dt);
            }
            else
            {
                t.PassSlot = _slow.Count;
                t.Pass = _pass;
                _slow.Add(new TriggerQuery(t, box, from, pos, rot));
            }
            t.SweepFromPosition = pos;
            t.SweepFromRotation = rot;
            t.HasSweepFrom = true;
        }
        if (_slow.Count > 0)
        {
            FindFromTreePairs(dt);
            FindOutOfTree(dt);
            SettleDrifting();
            foreach (var q in _slow)
                FindStaticNear(q, dt);
            FindAroundFastBodies(dt);
        }
        _triggerNow.Sort(_pairOrder);
        RemoveRepeats(_triggerNow);
    }

    /// <summary>
    /// Slow triggers on awake rigid bodies take their candidates from Jitter2's broad phase, from the
    /// pairs noted during the step (a pair may come twice; the repeats go after sorting): every shape
    /// whose padded box meets the padded box of the trigger's shape, which holds the trigger's whole path
    /// while it moves less than the padding in a step.
    /// </summary>
    private void FindFromTreePairs(float dt)
    {
        foreach (var (a, b) in _treePairs)
        {
            var oa = ColliderShapes.OwnerOf(a)!;
            var ob = ColliderShapes.OwnerOf(b)!;
            if (oa.IsTrigger && oa.Pass == _pass)
                TestCandidate(_slow[oa.PassSlot], b, dt);
            if (ob.IsTrigger && ob.Pass == _pass)
                TestCandidate(_slow[ob.PassSlot], a, dt);
        }
        _treePairs.Clear();
    }

    /// <summary>The triggers whose shapes the tree does not pair, and the layers they are on.</summary>
    private void ListOutOfTree()
    {
        _outOfTree.Clear();
        _outOfTreeLayers = 0;
        foreach (var t in _triggers)
        {
            foreach (var shape in t.Shapes)
            {
                if (ColliderShapes.IsOutOfTree(shape))
                {
                    t.OutOfTreePass = _pass;
                    _outOfTree.Add(t);
                    _outOfTreeLayers |= 1u << t.Layer;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The pairs the tree would have offered the slow triggers, where one side is out of it: a slow
    /// out-of-tree trigger against every shape of a rigid body on a layer it meets (the tree's pairs held
    /// those whose padded boxes met; every one whose own box meets goes to the same exact test), and every
    /// slow trigger against the out-of-tree triggers on layers it meets. The rigid shapes are sorted by
    /// their left edge, so each trigger looks only at those whose left edge lies within the widest shape's
    /// width of its own box.
    /// </summary>
    private void FindOutOfTree(float dt)
    {
        if (_outOfTree.Count == 0)
            return;
        var meets = 0u;
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(_slow))
        {
            if (q.Trigger.OutOfTreePass == _pass)
                meets |= Layers.CollidesWith(q.Trigger.Layer);
        }
        _rigidShapes.Clear();
        var widest = 0f;
        if (meets != 0)
        {
            foreach (var body in _rigidBodies)
            {
                foreach (var c in body.Colliders)
                {
                    if ((meets & (1u << c.Layer)) == 0)
                        continue;
                    foreach (var shape in c.Shapes)
                    {
                        // Shapes in the tree only: the out-of-tree ones are tried below.
                        if (shape.RigidBody == null || ColliderShapes.IsOutOfTree(shape))
                            continue;
                        var box = Grow(shape.WorldBoundingBox, body, dt);
                        widest = MathF.Max(widest, box.Max.X - box.Min.X);
                        _rigidShapes.Add((shape, box));
                    }
                }
            }
            _rigidShapes.Sort(_byLeftEdge);
        }
        var rigid = CollectionsMarshal.AsSpan(_rigidShapes);
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(_slow))
        {
            var t = q.Trigger;
            var with = Layers.CollidesWith(t.Layer);
            if (t.OutOfTreePass == _pass && (with & meets) != 0 && rigid.Length > 0)
            {
                var box = q.Box;
                for (var i = FirstFrom(rigid, box.Min.X - widest - 0.01f); i < rigid.Length && rigid[i].Box.Min.X <= box.Max.X; i++)
                {
                    if (!Apart(in box, in rigid[i].Box))
                        TestCandidate(q, rigid[i].Shape, dt);
                }
            }
            if ((with & _outOfTreeLayers) == 0)
                continue;
            foreach (var o in _outOfTree)
            {
                foreach (var shape in o.Shapes)
                    TestCandidate(q, shape, dt);
            }
        }
        _rigidShapes.Clear();
    }

    /// <summary>The first of the sorted shapes whose left edge is at <paramref name="x"/> or right of it.</summary>
    private static int FirstFrom(ReadOnlySpan<(RigidBodyShape Shape, JBoundingBox Box)> sorted, float x)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid].Box.Min.X < x)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>A slow trigger against the static colliders around it, from its cached neighbours (gathered again when it left their box or a static collider changed).</summary>
    private void FindStaticNear(in TriggerQuery q, float dt)
    {
        var t = q.Trigger;
        var near = t.StaticNear ??= [];
        var cached = t.StaticNearBox;
        var path = q.Box;
        if (t.StaticNearVersion != _staticVersion || cached.Contains(in path) != JBoundingBox.ContainmentType.Contains)
        {
            var pad = new JVector(StaticNearPadding);
            var box = new JBoundingBox(path.Min - pad, path.Max + pad);
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _world.DynamicTree.Query(ref sink, in box);
            near.Clear();
            var hull = new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
            foreach (var proxy in _candidates)
            {
                if (proxy is IColliderShape { Owner: { Body: { IsStatic: true, Drifting: false } } owner })
                {
                    var nb = proxy.WorldBoundingBox;
                    near.Add(new StaticNeighbour((RigidBodyShape)proxy, owner, nb));
                    hull = new JBoundingBox(JVector.Min(hull.Min, nb.Min), JVector.Max(hull.Max, nb.Max));
                }
            }
            _candidates.Clear();
            t.StaticNearBox = box;
            t.StaticNearHull = hull;
            t.StaticNearVersion = _staticVersion;
        }
        // A neighbour stands still while it is cached (one that moves starts drifting, which renews every
        // cache), so its box is read once, and most of the ground around a trigger fails on the box alone;
        // in a raid about half the reach volumes ride clear of the box around all their cached triangles and
        // skip the list.
        var hullNear = t.StaticNearHull;
        if (!Apart(in path, in hullNear))
        {
            var layer = t.Layer;
            foreach (ref readonly var n in CollectionsMarshal.AsSpan(near))
            {
                if (Apart(in path, in n.Box) || n.Owner.Body is not { } body || !Layers.Collides(layer, n.Owner.Layer))
                    continue;
                if (Touches(t, q.From, q.Position, q.Rotation, n.Shape, body, dt))
                    _triggerNow.Add(new PairEntry(ColliderPair.Of(t, n.Owner)));
            }
        }
        foreach (var body in _drifting)
        {
            foreach (var c in body.Colliders)
            {
                foreach (var shape in c.Shapes)
                    TestCandidate(q, shape, dt);
            }
        }
    }

    /// <summary>Jitter2's box test (true when the boxes share no point), written here so that the trigger pass's loops inline it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    /// <summary>A static body moved this step: from now on (until it stands still a while) every slow trigger tries it directly.</summary>
    private void NoteStaticMoved(PhysicsBody body)
    {
        body.LastMoved = StepCount;
        if (body.Drifting)
            return;
        body.Drifting = true;
        _drifting.Add(body);
        _staticVersion++;
    }

    /// <summary>Drifting static bodies that stood still long enough are cached as neighbours again.</summary>
    private void SettleDrifting()
    {
        for (var i = _drifting.Count - 1; i >= 0; i--)
        {
            var body = _drifting[i];
            if (StepCount - body.LastMoved <= DriftSteps)
                continue;
            body.Drifting = false;
            _drifting.RemoveAt(i);
            _staticVersion++;
        }
    }

    private void ForgetDrifting(PhysicsBody body)
    {
        if (!body.Drifting)
            return;
        body.Drifting = false;
        _drifting.Remove(body);
        _staticVersion++;
    }

    /// <summary>A body moving faster than the padding may have passed a slow trigger within the step: it looks around its path for them.</summary>
    private void FindAroundFastBodies(float dt)
    {
        foreach (var body in _rigidBodies)
        {
            if (!IsFast(body, dt))
                continue;
            foreach (var o in body.Colliders)
            {
                if (o.IsTrigger)
                    continue;
                foreach (var shape in o.Shapes)
                {
                    var box = Grow(shape.WorldBoundingBox, body, dt);
                    _candidates.Clear();
                    var sink = new ProxySink(_candidates);
                    _world.DynamicTree.Query(ref sink, in box);
                    foreach (var proxy in _candidates)
                    {
                        if (proxy is IColliderShape s && s.Owner.IsTrigger && s.Owner.Pass == _pass)
                            TestCandidate(_slow[s.Owner.PassSlot], shape, dt);
                    }
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>Whether a fast body already touched the slow trigger where the step began.</summary>
    private static bool TouchedAtStart(in TriggerQuery q, RigidBodyShape shape, PhysicsBody body, float dt)
    {
        JVector startB = (Vector3)body.Jitter.Position - (Vector3)body.Jitter.Velocity * dt;
        JQuaternion rotB = body.Jitter.Orientation;
        JVector startA = q.From;
        JQuaternion rotA = q.Rotation;
        foreach (var own in q.Trigger.Shapes)
        {
            var a = own;
            var b = shape;
            if (NarrowPhase.Overlap(in a, in b, in rotA, in rotB, in startA, in startB))
                return true;
        }
        return false;
    }

    /// <summary>Whether a slow trigger and one candidate shape report: the rules of <see cref="FindInTree"/> for a single shape.</summary>
    private void TestCandidate(in TriggerQuery q, IDynamicTreeProxy proxy, float dt)
    {
        if (ColliderShapes.OwnerOf(proxy) is not { } o)
            return;
        var t = q.Trigger;
        if (o == t || o.Body == null || o.Body == t.Body || !Layers.Collides(t.Layer, o.Layer))
            return;
        if (o.IsTrigger && !o.Body.IsStatic && TestsPairFirst(o, t))
            return;
        var box = q.Box;
        var sb = Grow(ColliderShapes.BoxOf(proxy), o.Body, dt);
        if (Apart(in box, in sb))
            return;
        var shape = (RigidBodyShape)proxy;
        if (!Touches(t, q.From, q.Position, q.Rotation, shape, o.Body, dt))
            return;
        // A fast body that touched the slow trigger where the step began and has left it is leaving, not staying.
        if (IsFast(o.Body, dt) && !Touches(t, q.Position, q.Position, q.Rotation, shape, o.Body, 0f) && TouchedAtStart(q, shape, o.Body, dt))
            return;
        _triggerNow.Add(new PairEntry(ColliderPair.Of(t, o)));
    }

    private static bool IsFast(PhysicsBody body, float dt) => !body.IsStatic && ((Vector3)body.Jitter.Velocity).LengthSquared() * dt * dt >= SlowMove * SlowMove;

    /// <summary>A trigger on a rigid body: anything in the broad phase around its path may report.</summary>
    private void FindInTree(Collider t, JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in _candidates)
            TryInTree(t, proxy, box, from, pos, rot, dt);
        _candidates.Clear();
        // The out-of-tree triggers the tree would have offered.
        if ((Layers.CollidesWith(t.Layer) & _outOfTreeLayers) == 0)
            return;
        foreach (var o in _outOfTree)
        {
            foreach (var shape in o.Shapes)
                TryInTree(t, shape, box, from, pos, rot, dt);
        }
    }

    private void TryInTree(Collider t, IDynamicTreeProxy proxy, in JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        if (proxy is not IColliderShape s)
            return;
        var o = s.Owner;
        if (o == t || o.Stamp == _stamp || o.Body == null || o.Body == t.Body || !Layers.Collides(t.Layer, o.Layer))
            return;
        // Two triggers on rigid bodies find each other: only the faster one (whose own swept query
        // sees the whole path between them) tests the pair; at equal speed, the one made first.
        if (o.IsTrigger && !o.Body.IsStatic && TestsPairFirst(o, t))
            return;
        // The tree's boxes are padded; the shape's own box rules out most candidates before the exact test.
        var sb = Grow(ColliderShapes.BoxOf(proxy), o.Body, dt);
        if (Apart(in box, in sb))
            return;
        if (Touches(t, from, pos, rot, (RigidBodyShape)proxy, o.Body, dt))
        {
            o.Stamp = _stamp;
            _triggerNow.Add(new PairEntry(ColliderPair.Of(t, o)));
        }
    }

    private static bool TestsPairFirst(Collider a, Collider b)
    {
        var va = ((Vector3)a.Body!.Jitter.Velocity).LengthSquared();
        var vb = ((Vector3)b.Body!.Jitter.Velocity).LengthSquared();
        return va != vb ? va > vb : a.Order < b.Order;
    }

    /// <summary>
    /// A trigger without a rigid body: only colliders of rigid bodies may report with it. Rigid-body
    /// triggers find it from their own side, so only solid colliders are tried here. The candidates come from
    /// the tree around the trigger, widened by the furthest any body moved this step, so that a body which
    /// only crossed it on the way (its box grown back along its velocity) is among them: the sea's and the
    /// level's big volumes no longer walk every body of a raid each step. A volume that holds more of the
    /// tree than there are rigid bodies (the sea holds every beach triangle of the island: some two hundred
    /// shapes, nearly all static) walks the rigid bodies instead; both ways find the same pairs.
    /// </summary>
    private void FindAgainstBodies(Collider t, JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        if (t.TreeCountStep > StepCount - TreeRecount && t.TreeCount > _rigidBodies.Count)
        {
            WalkBodies(t, box, from, pos, rot, dt);
            return;
        }
        var widen = new JVector(FurthestMove(dt));
        var around = new JBoundingBox(box.Min - widen, box.Max + widen);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in around);
        t.TreeCount = _candidates.Count;
        t.TreeCountStep = StepCount;
        var layer = t.Layer;
        foreach (var proxy in _candidates)
        {
            if (ColliderShapes.OwnerOf(proxy) is not { } o || o.IsTrigger || o.Stamp == _stamp || o.World != this)
                continue;
            // Only a shape of a rigid body's current Jitter2 body (a kept one waiting in the tree is no member).
            if (o.Body is not { IsStatic: false } body || body.Owner!.Body != body || ColliderShapes.BodyOf(proxy) != body.Jitter || !Layers.Collides(layer, o.Layer))
                continue;
            TestAgainstBody(t, o, body, (RigidBodyShape)proxy, box, from, pos, rot, dt);
        }
        _candidates.Clear();
    }

    // How many steps a static trigger trusts its count of the tree's shapes around it before it counts again.
    private const int TreeRecount = 60;

    /// <summary>A static trigger against the shapes of every simulated rigid body, without the tree.</summary>
    private void WalkBodies(Collider t, JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        var layer = t.Layer;
        foreach (var body in _rigidBodies)
        {
            if (body.Owner!.Body != body)
                continue;
            foreach (var o in body.Colliders)
            {
                if (o.IsTrigger || o.Stamp == _stamp || o.World != this || !Layers.Collides(layer, o.Layer))
                    continue;
                foreach (var shape in o.Shapes)
                {
                    if (shape.RigidBody == body.Jitter && TestAgainstBody(t, o, body, shape, box, from, pos, rot, dt))
                        break;
                }
            }
        }
    }

    /// <summary>Whether static trigger <paramref name="t"/> and a shape of a rigid body's collider touch; a pair found is noted once.</summary>
    private bool TestAgainstBody(Collider t, Collider o, PhysicsBody body, RigidBodyShape shape, JBoundingBox box, Vector3 from, Vector3 pos, Quaternion rot, float dt)
    {
        var sb = Grow(shape.WorldBoundingBox, body, dt);
        if (Apart(in box, in sb) || !Touches(t, from, pos, rot, shape, body, dt))
            return false;
        o.Stamp = _stamp;
        _triggerNow.Add(new PairEntry(ColliderPair.Of(t, o)));
        return true;
    }

    /// <summary>The furthest any rigid body moved in this step (its speed times the step), worked out once per pass.</summary>
    private float FurthestMove(float dt)
    {
        if (_furthestMovePass == _pass)
            return _furthestMove;
        var most = 0f;
        foreach (var body in _rigidBodies)
            most = MathF.Max(most, ((Vector3)body.Jitter.Velocity).LengthSquared());
        // A hair more than the move, so that float rounding in the grown boxes cannot leave one out.
        _furthestMove = MathF.Sqrt(most) * dt * 1.001f + 1e-4f;
        _furthestMovePass = _pass;
        return _furthestMove;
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
            // Two boxes held well into each other (a striking soldier's reach in the castle) need no general test.
            if (BoxOverlap.Deep(a, pos, rot, b, posB, rotB) || NarrowPhase.Overlap(in a, in b, in rotA, in rotB, in posA, in posB))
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
