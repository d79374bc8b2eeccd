// PhysicsWorld: one Jitter2 world per scene, made when the scene's first collider or rigid body wakes
// and stepped by the loop (frame step 5) at the fixed 1/60 s, single-threaded.
// Mapping: every Rigidbody is one Jitter2 body carrying the shapes of its colliders (its own and those
// of child objects without a nearer Rigidbody), except a parked one: a kinematic body with no collider
// and no joint to a dynamic body has none, and the step only notes its placement (an animated ragdoll
// piece). Every collider without a Rigidbody is a static Jitter2 body of its own. Triggers are shapes too (so queries see them) but the broad-phase filter keeps them
// out of Jitter2's contacts; the trigger pass after each step finds their overlaps.
// Determinism: bodies, colliders and joints live in lists in registration order, pairs are sorted by
// collider creation order, and no hash-ordered collection is ever walked.
// Partial files: .Bodies (registration, shapes), .Spares (bodies and shapes kept for reuse, room made at
// load), .Sync (before a step), .Step, .Pairs (which pairs the broad phase keeps), .Triggers, .Contacts
// (collisions and event dispatch), .Queries, .Debug.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld : IPhysicsWorld, IBroadPhaseFilter, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // Every world not yet disposed; a world whose scene has gone is disposed when the next one is made
    // or when the engine resets, so unmanaged memory never piles up.
    private static readonly List<PhysicsWorld> _live = [];

    private readonly World _world;
    private readonly List<PhysicsBody> _staticBodies = [];
    private readonly List<PhysicsBody> _rigidBodies = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<RagdollJoint> _allJoints = [];

    // The joints looked at before each step: all but the idle ones, whose bodies are both kinematic.
    private readonly List<RagdollJoint> _joints = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    private int _colliderCount;

    private PhysicsWorld(Scene scene)
    {
        // The warm-up's bodies take their numbers first, in every process alike.
        CodeWarmup.WaitForPhysics();
        Scene = scene;
        _world = new World
        {
            Gravity = DefaultGravity,
            BroadPhaseFilter = this,
            // With Jitter2's default six, a thin limb of a ragdoll under a heavier piece was now and then
            // pressed through a shared edge of a mesh floor (about one run in eight of a hundred ragdolls);
            // ten held in every run tried, at no cost we could measure in a level or the showcase.
            SolverIterations = (10, 4),
        };
        _world.DynamicTree.Filter = TreeFilter;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _byOrder = static (a, b) => a.Order.CompareTo(b.Order);
        _pairOrder = static (a, b) => a.CompareTo(b);
        _contactOrder = static (a, b) => a.Pair.CompareTo(b.Pair);
        WarmCollisionScratch();
        WarmSleepStack();
    }

    public Scene Scene { get; }

    /// <summary>Gravity of this world, −9.81 on Y unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Colliders taking part in this world now.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Rigid bodies taking part in this world now, parked ones included.</summary>
    public int RigidbodyCount => _rigidBodies.Count + _parked.Count;

    /// <summary>Rigid bodies that Jitter2 simulates now: all but the parked ones (kinematic, without colliders or joints).</summary>
    public int SimulatedBodyCount => _rigidBodies.Count;

    /// <summary>Physics steps this world has taken.</summary>
    public long StepCount { get; private set; }

    public bool IsDisposed { get; private set; }

    internal World Jitter => _world;

    /// <summary>The physics world of the active scene, or null while it has none.</summary>
    public static PhysicsWorld? Active => SceneManager.ActiveScene.Physics as PhysicsWorld;

    /// <summary>Worlds not yet disposed (the soak benchmark watches that old ones go).</summary>
    internal static int LiveCount => _live.Count;

    /// <summary>
    /// The world a component of <paramref name="obj"/> joins: its scene's, or the active scene's for an
    /// object that survives loads (it moves on to the next scene's world at each load).
    /// </summary>
    public static PhysicsWorld For(SceneObject obj) => Of(obj.Scene.IsPersistent ? SceneManager.ActiveScene : obj.Scene);

    /// <summary>The world of <paramref name="scene"/>, made on first use and set as the scene's physics.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var world = scene.GetService(static s => Create(s));
        scene.Physics ??= world;
        return world;
    }

    private static PhysicsWorld Create(Scene scene)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Scene.IsUnloaded)
                _live[i].Dispose();
        }
        var world = new PhysicsWorld(scene);
        _live.Add(world);
        return world;
    }

    /// <summary>Disposes every world: the engine reset calls this after the scenes have gone.</summary>
    internal static void DisposeAll()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
            _live[i].Dispose();
        _live.Clear();
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        EndParkedTracking();
        foreach (var joint in _allJoints)
        {
            if (joint.IsIdle)
                joint.LeaveIdle();
            joint.Teardown(_world);
            joint.InWorld = false;
        }
        _allJoints.Clear();
        foreach (var body in _staticBodies)
            Forget(body);
        foreach (var body in _rigidBodies)
            Forget(body);
        foreach (var rb in _parked)
        {
            rb.ParkedIndex = -1;
            rb.World = null;
        }
        _parked.Clear();
        _parkChecks.Clear();
        _staticBodies.Clear();
        _drifting.Clear();
        _rigidBodies.Clear();
        _triggers.Clear();
        _joints.Clear();
        _dirtyBodies.Clear();
        _byShapeId.Clear();
        ClearContactState();
        _world.Dispose();
        _live.Remove(this);
        if (Scene.Physics == this)
            Scene.Physics = null;
    }

    /// <summary>Cuts every component's link to a body of this world as it goes away.</summary>
    private static void Forget(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
        {
            c.World = null;
            c.Body = null;
            c.Shapes.Clear();
        }
        if (body.Owner != null)
        {
            body.Owner.Body = null;
            body.Owner.World = null;
        }
    }

    /// <summary>An unloaded scene's world goes as soon as its last member has left.</summary>
    private void DisposeIfAbandoned()
    {
        if (Scene.IsUnloaded && _colliderCount == 0 && _rigidBodies.Count == 0 && _parked.Count == 0 && _allJoints.Count == 0)
            Dispose();
    }

    /// <summary>
    /// Jitter2 asks this for every pair of shapes whose boxes overlap. Solid contacts need two solid
    /// (non-trigger) colliders, at least one of them on a dynamic body, on layers that collide (for a
    /// kinematic body against a dynamic one, layers whose kinematic contacts are on), and not
    /// two bodies joined by a joint that keeps its bodies apart.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderShapes.OwnerOf(proxyA);
        var b = ColliderShapes.OwnerOf(proxyB);
        if (a == null || b == null || a.IsTrigger || b.IsTrigger)
            return false;
        var ba = a.Body;
        var bb = b.Body;
        if (ba == null || bb == null || ba == bb || !Layers.Collides(a.Layer, b.Layer) || !SolidPairAllowed(a, ba, b, bb))
            return false;
        return ba.Owner == null || bb.Owner == null || !ba.Owner.IgnoresCollisionWith(bb.Owner);
    }

    private static void InsertByOrder(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Order > c.Order)
            i--;
        list.Insert(i, c);
    }

    internal void RegisterShape(RigidBodyShape shape, Collider owner) => _byShapeId[shape.ShapeId] = owner;

    internal void UnregisterShape(RigidBodyShape shape) => _byShapeId.Remove(shape.ShapeId);
}
