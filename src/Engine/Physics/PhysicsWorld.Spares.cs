// PhysicsWorld spares: nothing made for a body is thrown away while its world lives. A rigid body
// parked again or taken out keeps its body, whose Jitter2 body stays in the Jitter2 world shapeless, out
// of gravity's reach and asleep, and a pool's copy gets one (and its colliders' shapes) at prewarm; a
// collider keeps its shapes, taken back when it returns with the same geometry; a static collider's
// Jitter2 body goes onto a stack of spares the next static collider takes from. So a death or a corpse
// despawned in play makes no Jitter2 body, no sets of one and no shapes.
// Room is also made at load for a pool's ragdolls (Reserve): the lists of bodies, joints, contacts and
// trigger pairs, Jitter2's broad-phase tree and its pool of contact records, which would otherwise grow
// in the first crowded steps; a pool's ragdoll joints are made once and kept, switched off, on the
// pieces' kept bodies for the death (PrewarmJoint), and those bodies wait asleep as one island; the
// narrow phase's deep-contact scratch and the stack of islands falling asleep are made with the world;
// a copy's colliders and kept body have room for its shapes.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _spareJitter = [];
    private readonly List<RigidBody> _spareStatic = [];
    private int _reservedBodies;
    private int _reservedJoints;
    private FreshJitter _fresh;
    private bool _haveFresh;

    // What a new Jitter2 body starts with, of what this world changes on some bodies: a spare is given it back.
    private readonly record struct FreshJitter(
        float Friction,
        float Restitution,
        TimeSpan DeactivationTime,
        (float, float) DeactivationThreshold,
        (float, float) Damping,
        bool AffectedByGravity,
        bool EnableGyroscopicForces);

    /// <summary>
    /// Room, made at a level's load, for a pool of <paramref name="bodies"/> rigid bodies joined by
    /// <paramref name="joints"/> joints (its ragdolls) on top of what the world holds: the body and joint
    /// lists, the step's lists of contacts, contact points and trigger pairs, and the broad-phase tree,
    /// which would otherwise grow to their high water in the first crowded steps of play. A pile of ragdoll
    /// pieces touches about one other piece or the ground per piece, with up to four points each. Asked
    /// again (the shop sold an upgrade and the pool grew), only what goes beyond the largest ask is added.
    /// </summary>
    public void Reserve(int bodies, int joints)
    {
        if (IsDisposed || (bodies <= _reservedBodies && joints <= _reservedJoints))
            return;
        var moreBodies = Math.Max(0, bodies - _reservedBodies);
        joints = Math.Max(0, joints - _reservedJoints);
        _reservedBodies = Math.Max(_reservedBodies, bodies);
        _reservedJoints += joints;
        bodies = moreBodies;
        _parked.EnsureCapacity(_parked.Count + bodies);
        _rigidBodies.EnsureCapacity(_rigidBodies.Count + bodies);
        _dirtyBodies.EnsureCapacity(_dirtyBodies.Count + bodies);
        _parkChecks.EnsureCapacity(_parkChecks.Count + bodies);
        _allJoints.EnsureCapacity(_allJoints.Count + joints);
        _joints.EnsureCapacity(_joints.Count + joints);
        // The step's contact lists are sized from Jitter2's contact store, which keeps room for contacts
        // that have ended too: twice the contacts expected, four points each, as the step would grow them.
        var contacts = 2 * (Math.Max(_world.RawData.Contacts.Length, _contactsNow.Count) + bodies);
        _contactsNow.EnsureCapacity(contacts);
        _contactsPrev.EnsureCapacity(contacts);
        _contactsRaw.EnsureCapacity(contacts);
        _sortedFrom.EnsureCapacity(contacts);
        _pointsNow.EnsureCapacity(4 * contacts);
        _pointsPrev.EnsureCapacity(4 * contacts);
        _triggerNow.EnsureCapacity(_triggerNow.Count + bodies);
        _triggerPrev.EnsureCapacity(_triggerPrev.Count + bodies);
        _treePairs.EnsureCapacity(_treePairs.Count + bodies);
        _slow.EnsureCapacity(_slow.Count + bodies);
        ReserveTree(bodies);
        ReleaseWarmJoints();
        // Contacts: about one per piece of a pile, and as many again for what else moves in the level
        // (freed chunks, crates, balls) touching the ground and each other.
        ReserveArbiters(bodies + 2 * _rigidBodies.Count + _parked.Count);
    }

    /// <summary>
    /// Fills Jitter2's pool of contact records (arbiters) and its table of them with room for
    /// <paramref name="count"/> more contacts: that many are made between two bodies far below the island
    /// and go back to the pool with the bodies. Their keys are numbers no shape ever gets (shapes count up
    /// from one), so no real pair meets them.
    /// </summary>
    private void ReserveArbiters(int count)
    {
        if (count <= 0)
            return;
        var a = _world.CreateRigidBody();
        var b = _world.CreateRigidBody();
        a.MotionType = MotionType.Static;
        b.MotionType = MotionType.Static;
        a.Position = new JVector(0f, -10000f, 0f);
        b.Position = new JVector(0f, -10000f, 0f);
        for (var i = 0; i < count; i++)
        {
            var key = ulong.MaxValue - 2UL * (ulong)i;
            _world.GetOrCreateArbiter(key - 1, key, a, b, out _);
        }
        // Taking a body out takes its contacts not yet stepped with it, and hands them back to the pool.
        _world.Remove(a);
        _world.Remove(b);
    }

    /// <summary>
    /// Grows Jitter2's broad-phase tree (its node array and its list of proxies) for <paramref name="proxies"/>
    /// more shapes, by putting as many small boxes into it on a body far below the island and taking them
    /// out again: the tree keeps what it grew to, so the pieces coming to life in play find room in it.
    /// </summary>
    private void ReserveTree(int proxies)
    {
        if (proxies <= 0)
            return;
        var holder = _world.CreateRigidBody();
        holder.MotionType = MotionType.Static;
        holder.Position = new JVector(0f, -10000f, 0f);
        // The boxes stand a metre apart: boxes on top of each other would each overlap every one put in
        // before it, and the tree checks every overlapping pair as it adds and removes (0.3 s for the
        // 1,400 pieces of the top upgrades).
        for (var i = 0; i < proxies; i++)
        {
            var at = new JVector(i % 64, 0f, i / 64);
            holder.AddShape(new TransformedShape(new BoxShape(0.1f), at, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        }
        _world.Remove(holder);
    }

    /// <summary>
    /// Jitter2's narrow phase keeps its deep-contact scratch (about 35 KB of polytope arrays) per thread
    /// and makes it at the first deep contact that thread meets: the first stone that sinks into the ground
    /// in play. One collision of two overlapping boxes, here on the thread that steps the world, makes it
    /// at load (later worlds find it made: it costs them one small collision). The boxes are plain
    /// support maps, not shapes, so they take no number from Jitter2's counter.
    /// </summary>
    private static void WarmCollisionScratch()
    {
        var box = SupportPrimitives.CreateBox(new JVector(0.5f));
        NarrowPhase.Collision(box, box, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
    }

    /// <summary>
    /// Islands that fall asleep in one step go through a stack of Jitter2's that grows to the most of them
    /// at once and keeps that room: a level's stones and boards settling together about a second into
    /// play grew it by 7 KB on the first attack frame, and again in every new world. On the new, empty
    /// world, <see cref="SleepWarmIslands"/> bare bodies, each its own island, out of gravity's reach and
    /// with no time to wait, fall asleep together in two steps (the first only clears their new islands'
    /// mark) and are taken out again; their islands go back to Jitter2's pool of islands, which the
    /// level's bodies then take from. The bodies take their numbers before the level's, in every
    /// process alike.
    /// </summary>
    private void WarmSleepStack()
    {
        var bodies = new RigidBody[SleepWarmIslands];
        for (var i = 0; i < bodies.Length; i++)
        {
            var b = _world.CreateRigidBody();
            b.AffectedByGravity = false;
            b.DeactivationTime = TimeSpan.Zero;
            bodies[i] = b;
        }
        _world.Step(1f / 60f, multiThread: false);
        _world.Step(1f / 60f, multiThread: false);
        foreach (var b in bodies)
            _world.Remove(b);
    }

    /// <summary>
    /// How many islands the sleep stack has room for from the start: more than a level's loose stones,
    /// boards and ragdoll pieces going still in one step (levels 01 to 03 put up to 256 to sleep at
    /// once). A bare body and its island are some 600 bytes to make at load; a step beyond this grows
    /// the stack once, as before.
    /// </summary>
    internal const int SleepWarmIslands = 512;

    // Kept bodies a pool's prewarm joined by constraints, put back to sleep (as one island each
    // ragdoll) before the next step.
    private readonly List<RigidBody> _warmBodies = [];

    /// <summary>
    /// Makes a pool's copy's joint's three constraints between its pieces' kept bodies (see
    /// <see cref="PrewarmBody"/>) and hands them to the joint switched off, for its death in play. Made
    /// all together, the ragdoll's bodies grow their sets of constraints and of partners, and Jitter2 its
    /// islands, to what the ragdoll needs when it falls loose. Joined, a ragdoll's kept bodies are one
    /// island, which goes back to sleep whole before the next step (<see cref="ReleaseWarmJoints"/>).
    /// </summary>
    internal void PrewarmJoint(RagdollJoint joint, Rigidbody own, Rigidbody? other)
    {
        if (IsDisposed)
            return;
        PrewarmBody(own);
        if (other != null)
            PrewarmBody(other);
        var b1 = own.SpareBody?.Jitter;
        var b2 = other == null ? _world.NullBody : other.SpareBody?.Jitter;
        if (b1 == null || b2 == null || b1 == b2 || !b1.IsValid || !b2.IsValid || b1.World != _world || b2.World != _world)
            return;
        joint.Keep(_world.CreateConstraint<BallSocket>(b1, b2), _world.CreateConstraint<ConeLimit>(b1, b2),
            _world.CreateConstraint<TwistAngle>(b1, b2), b1, b2);
        _warmBodies.Add(b1);
        if (other != null)
            _warmBodies.Add(b2);
    }

    /// <summary>Puts the kept bodies a prewarm joined back to sleep, each ragdoll's as one island.</summary>
    private void ReleaseWarmJoints()
    {
        if (_warmBodies.Count == 0)
            return;
        foreach (var b in _warmBodies)
        {
            // Still spares (no body took one up meanwhile): asleep, still and out of gravity's reach as before.
            if (b.IsValid && b.Tag == null && b.Shapes.Count == 0)
                StowKept(b);
        }
        _warmBodies.Clear();
    }

    /// <summary>
    /// Puts a kept body's island to sleep at once, when every body in it is a shapeless spare joined to
    /// the others only by switched-off constraints (a pool's ragdoll waiting for its death): still and out
    /// of gravity's reach, as <see cref="Stow"/> puts a lone one.
    /// </summary>
    private void StowKept(RigidBody jitter)
    {
        var island = jitter.Island;
        foreach (var b in island.Bodies)
        {
            if (b.Tag != null || b.Shapes.Count != 0 || b.Contacts.Count != 0 || b.MotionType == MotionType.Static)
                return;
        }
        foreach (var b in island.Bodies)
        {
            b.AffectedByGravity = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        _world.ForceSleepIsland(island);
    }

    /// <summary>Gives a pool's copy of a rigid body its kept body ahead of play (see <see cref="Rigidbody.SpareBody"/>).</summary>
    internal void PrewarmBody(Rigidbody rb)
    {
        if (IsDisposed || rb.Body != null || rb.SpareBody != null)
            return;
        var jitter = NewJitter();
        if (!Stow(jitter))
        {
            _world.Remove(jitter);
            return;
        }
        var body = new PhysicsBody(jitter, rb, rb.Transform);
        // A ragdoll piece has its solid collider and at most a trigger beside it.
        body.Colliders.EnsureCapacity(2);
        rb.SpareBody = body;
        PrewarmShapes(rb);
    }

    /// <summary>
    /// Makes the shapes of the colliders a pool's copy of a rigid body will own, as its first build will
    /// want them: in the body's frame as it stands in the template, around the centre of mass of its solid
    /// colliders. A collider that comes to life elsewhere (another scale, other colliders beside it) finds
    /// the geometry changed and builds anew, as it would have.
    /// </summary>
    private void PrewarmShapes(Rigidbody rb)
    {
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        var frame = rb.Transform;
        var scale = frame.LossyScale;
        var volume = 0f;
        var weighted = Vector3.Zero;
        var w = 0;
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c is MeshCollider || NearestRigidbody(c) != rb)
                continue;
            _colliderScratch[w++] = c;
            if (c.IsTrigger)
                continue;
            var pose = PoseInBody(c, frame, scale);
            var v = c.Volume(pose.Scale);
            volume += v;
            weighted += v * ShapeMath.CentreInBody(pose, c.Center);
        }
        _colliderScratch.RemoveRange(w, _colliderScratch.Count - w);
        var com = volume > 0f ? weighted / volume : Vector3.Zero;
        foreach (var c in _colliderScratch)
        {
            _shapeScratch.Clear();
            try
            {
                c.BuildShapes(PoseInBody(c, frame, scale), -com, _shapeScratch);
            }
            catch (ArgumentException)
            {
                // It has no usable shape: its build in play says so.
                continue;
            }
            c.SpareShapes.Clear();
            c.SpareShapes.AddRange(_shapeScratch);
            // And the list they are built into in play, which would grow at the first build.
            c.Shapes.EnsureCapacity(_shapeScratch.Count);
            c.SpareGeometry = c.Geometry;
            c.SpareWorld = this;
        }
        _shapeScratch.Clear();
        if (rb.SpareBody is { } spare)
            WarmShapeList(spare.Jitter);
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Jitter2's body lists its shapes in a list with room for one, which a piece with a solid collider
    /// and a trigger beside it grew at its first life in play. The kept shapes of the copy's colliders
    /// (in <see cref="_colliderScratch"/>) go onto its kept body and off again, so the list has its room.
    /// The body stays where it is, asleep: only the tree meets the shapes for that moment.
    /// </summary>
    private void WarmShapeList(RigidBody jitter)
    {
        var count = 0;
        foreach (var c in _colliderScratch)
            count += c.SpareShapes.Count;
        if (count < 2 || jitter.Shapes.Count != 0)
            return;
        foreach (var c in _colliderScratch)
        {
            foreach (var shape in c.SpareShapes)
                jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var c in _colliderScratch)
        {
            foreach (var shape in c.SpareShapes)
                jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>The nearest rigid body on the collider's object or above it, in any world or none.</summary>
    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb)
                    return rb;
            }
        }
        return null;
    }

    /// <summary>The rigid body's kept body when it has one from this world, else a new body (on a spare Jitter2 body if there is one).</summary>
    private PhysicsBody TakeBody(Rigidbody rb)
    {
        if (rb.SpareBody is { } spare)
        {
            rb.SpareBody = null;
            if (spare.Jitter.World == _world && spare.Jitter.IsValid && spare.Colliders.Count == 0)
            {
                RefreshJitter(spare.Jitter);
                spare.Jitter.Tag = spare;
                spare.Reset();
                return spare;
            }
        }
        return new PhysicsBody(TakeJitter(), rb, rb.Transform) { Fresh = true };
    }

    /// <summary>Keeps a rigid body's body for its return when its Jitter2 body is bare; else the Jitter2 body leaves the world.</summary>
    private void RetireBody(PhysicsBody body)
    {
        if (!IsBare(body.Jitter) || body.Owner == null || !Stow(body.Jitter))
        {
            _world.Remove(body.Jitter);
            return;
        }
        body.Owner.SpareBody = body;
    }

    /// <summary>
    /// Puts a bare Jitter2 body to sleep at once, still and out of gravity's reach, to be woken as a new
    /// one; false when it cannot be (its island holds other bodies), and it should leave the world.
    /// Asleep at once, not from the next steps: Jitter2 decides an island's sleep at the start of a step
    /// from what its bodies said in the last one, so a body woken while it is still falling asleep is put
    /// to sleep regardless (a kept ragdoll piece would hang in the air).
    /// </summary>
    private bool Stow(RigidBody jitter)
    {
        jitter.Tag = null;
        if (jitter.MotionType == MotionType.Static)
            return true;
        if (jitter.Island.Bodies.Count != 1)
            return false;
        jitter.AffectedByGravity = false;
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
        _world.ForceSleepIsland(jitter.Island);
        return true;
    }

    private static bool IsBare(RigidBody jitter) =>
        jitter.Shapes.Count == 0 && jitter.Contacts.Count == 0 && jitter.Constraints.Count == 0 && jitter.Connections.Count == 0;

    private RigidBody NewJitter()
    {
        var jitter = _world.CreateRigidBody();
        // Its set of contacts has its room now, not at its first contacts in a step.
        ContactRoom.Ensure(jitter, ContactRoom.PerBody);
        if (!_haveFresh)
        {
            _fresh = new FreshJitter(jitter.Friction, jitter.Restitution, jitter.DeactivationTime, jitter.DeactivationThreshold,
                jitter.Damping, jitter.AffectedByGravity, jitter.EnableGyroscopicForces);
            _haveFresh = true;
        }
        return jitter;
    }

    /// <summary>A Jitter2 body as a new one would be: a spare when there is one (dynamic, awake, with a new body's settings), else a new one.</summary>
    private RigidBody TakeJitter()
    {
        var last = _spareJitter.Count - 1;
        if (last < 0)
            return NewJitter();
        var jitter = _spareJitter[last];
        _spareJitter.RemoveAt(last);
        RefreshJitter(jitter);
        return jitter;
    }

    /// <summary>A stowed Jitter2 body as a new one: dynamic, awake, with a new body's settings.</summary>
    private void RefreshJitter(RigidBody jitter)
    {
        jitter.Friction = _fresh.Friction;
        jitter.Restitution = _fresh.Restitution;
        jitter.DeactivationTime = _fresh.DeactivationTime;
        jitter.DeactivationThreshold = _fresh.DeactivationThreshold;
        jitter.Damping = _fresh.Damping;
        jitter.AffectedByGravity = _fresh.AffectedByGravity;
        jitter.EnableGyroscopicForces = _fresh.EnableGyroscopicForces;
        jitter.MotionType = MotionType.Dynamic;
        jitter.SetActivationState(true);
    }

    /// <summary>
    /// Keeps a Jitter2 body that is no longer needed as a spare. Only a bare one: one that still has a
    /// shape, a contact or a constraint (a joint not yet torn down) leaves the Jitter2 world as before.
    /// </summary>
    private void RetireJitter(RigidBody jitter)
    {
        if (!IsBare(jitter) || !Stow(jitter))
        {
            _world.Remove(jitter);
            return;
        }
        // A static one serves another static collider only (see Stow).
        (jitter.MotionType == MotionType.Static ? _spareStatic : _spareJitter).Add(jitter);
    }

    /// <summary>A Jitter2 body for a static collider: a static spare, else one as new.</summary>
    private RigidBody TakeStaticJitter()
    {
        var last = _spareStatic.Count - 1;
        if (last < 0)
            return TakeJitter();
        var jitter = _spareStatic[last];
        _spareStatic.RemoveAt(last);
        jitter.Friction = _fresh.Friction;
        jitter.Restitution = _fresh.Restitution;
        return jitter;
    }

    /// <summary>
    /// The collider's kept shapes, when it comes back to this world with the geometry they were made for,
    /// or with one shape that only needs another size or place (a crate's board thrown while the crate
    /// was still a hair short of full size, a soldier's reach volume moved up or down its body, a chunk
    /// of a punched tower): that one is resized where it is instead of built anew.
    /// </summary>
    private bool TakeSpareShapes(Collider c, in ShapePose pose, Vector3 offset)
    {
        if (c.SpareShapes.Count == 0)
            return false;
        var g = c.ComputeGeometry(pose, offset);
        if (c.SpareWorld != this || (g != c.SpareGeometry && !ResizeSpare(c, pose, offset)))
        {
            c.SpareShapes.Clear();
            return false;
        }
        c.Geometry = g;
        _shapeScratch.AddRange(c.SpareShapes);
        c.SpareShapes.Clear();
        return true;
    }

    /// <summary>Resizes a collider's one kept shape to <paramref name="pose"/> by the collider's own in-place rule; false when only a rebuild will do.</summary>
    private static bool ResizeSpare(Collider c, in ShapePose pose, Vector3 offset)
    {
        if (c.SpareShapes.Count != 1 || c.Shapes.Count != 0)
            return false;
        // The in-place rule reads the shape and the geometry it was made for from the collider's own.
        c.Geometry = c.SpareGeometry;
        c.Shapes.Add(c.SpareShapes[0]);
        var resized = c.ResizeShape(pose, offset);
        c.Shapes.Clear();
        return resized;
    }
}
