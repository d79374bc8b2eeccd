// PhysicsWorld debug data: the collider outlines and last contacts behind PhysicsDebug.
using System.Numerics;
using Jitter2.Collision;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The physics library's own timings of its last step, in ms: the stages of the step, then those of its broad phase.</summary>
    internal void LastStepTimings(Span<double> step, Span<double> broadPhase)
    {
        _world.DebugTimings.CopyTo(step);
        _world.DynamicTree.DebugTimings.CopyTo(broadPhase);
    }

    /// <summary>How many proxies the tree re-inserted in its last step (each left its padded box, or was told to move).</summary>
    internal int LastMovedProxies => _world.DynamicTree.UpdatedProxyCount;

    internal static string[] StepTimingNames => Enum.GetNames<Jitter2.World.Timings>()[..^1];

    internal static string[] BroadPhaseTimingNames => Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>()[..^1];

    internal void GetDebugShapes(List<DebugShape> results)
    {
        if (IsDisposed)
            return;
        FlushDirty();
        foreach (var body in _staticBodies)
            AddDebug(body, results);
        foreach (var body in _rigidBodies)
            AddDebug(body, results);
    }

    private static void AddDebug(PhysicsBody body, List<DebugShape> results)
    {
        foreach (var c in body.Colliders)
        {
            if (c is MeshCollider mesh)
            {
                var t = c.Transform;
                var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
                results.Add(new DebugShape(DebugShapeKind.Mesh, pose, t.LossyScale, c.IsTrigger, body.IsStatic, c, mesh.Mesh));
                continue;
            }
            if (c.Shapes.Count == 0)
                continue;
            WorldGeometry(c, out var centre, out var rot, out var size);
            var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre);
            var (kind, dims) = c.Kind switch
            {
                ColliderKind.Box => (DebugShapeKind.Box, size),
                ColliderKind.Sphere => (DebugShapeKind.Sphere, new Vector3(size.X, 0f, 0f)),
                _ => (DebugShapeKind.Capsule, new Vector3(size.X, 2f * (size.Y + size.X), 0f)),
            };
            results.Add(new DebugShape(kind, world, dims, c.IsTrigger, body.IsStatic, c, null));
        }
    }

    /// <summary>How many bodies, proxies, broad-phase pairs and contacts the world has now.</summary>
    public PhysicsCensus Census()
    {
        var bodies = _world.RigidBodies;
        var proxies = _world.DynamicTree.Proxies;
        return new PhysicsCensus(
            _staticBodies.Count,
            _rigidBodies.Count,
            bodies.ActiveCount,
            _parked.Count,
            _triggers.Count,
            proxies.Count,
            proxies.ActiveCount,
            _world.DynamicTree.HashSetInfo.Count,
            _world.RawData.Contacts.Length,
            _triggerPrev.Count);
    }

    /// <summary>The tree's potential pairs grouped by what meets what (layer, trigger or solid, body kind, a dynamic body awake or resting), most first: a bench's view of where the broad phase goes.</summary>
    internal string PairCensus(int most = 8)
    {
        var groups = new Dictionary<string, int>();
        _world.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            var key = string.Join(" + ", new[] { Describe(a), Describe(b) }.Order(StringComparer.Ordinal));
            groups[key] = groups.GetValueOrDefault(key) + 1;
        });
        return string.Join("\n", groups.OrderByDescending(g => g.Value).Take(most).Select(g => $"  {g.Value,6}  {g.Key}"));

        static string Describe(IDynamicTreeProxy proxy)
        {
            if (proxy is not IColliderShape s)
                return proxy.GetType().Name;
            var c = s.Owner;
            var body = c.Body;
            // A resting (asleep) dynamic body is told apart: a pair of two resting or static bodies costs the step nothing but the filter.
            var kind = body == null ? "unbuilt" : body.IsStatic ? "static" : body.IsDynamic ? (body.Jitter.IsActive ? "dynamic" : "resting dynamic") : "kinematic";
            return $"{Layers.LayerToName(c.SceneObject.Layer)}{(c.IsTrigger ? " trigger" : "")} ({kind} {c.GetType().Name})";
        }
    }

    /// <summary>
    /// Every dynamic body's state now, for a bench's view of what keeps the step busy: awake or asleep, its
    /// contacts (a mesh floor makes one per triangle it touches), those with a static collider, and its
    /// island's size and kinematic members (a kinematic body in the island keeps it awake while it moves).
    /// </summary>
    internal void DynamicBodies(List<DynamicBodyState> results)
    {
        results.Clear();
        if (IsDisposed)
            return;
        foreach (var body in _rigidBodies)
        {
            if (!body.IsDynamic || body.Owner is not { } owner)
                continue;
            var j = body.Jitter;
            var contacts = 0;
            var withStatic = 0;
            foreach (var a in j.Contacts)
            {
                contacts++;
                var other = a.Body1 == j ? a.Body2 : a.Body1;
                if (other.MotionType == Jitter2.Dynamics.MotionType.Static)
                    withStatic++;
            }
            var island = 0;
            var kinematic = 0;
            var movingKinematic = 0;
            var restlessOthers = 0;
            foreach (var b in j.Island.Bodies)
            {
                island++;
                if (b.MotionType != Jitter2.Dynamics.MotionType.Kinematic)
                {
                    if (b != j && !Still(b))
                        restlessOthers++;
                    continue;
                }
                kinematic++;
                if (((Vector3)b.Velocity).LengthSquared() > 0f || ((Vector3)b.AngularVelocity).LengthSquared() > 0f)
                    movingKinematic++;
            }
            results.Add(new DynamicBodyState(owner, j.IsActive, ((Vector3)j.Velocity).Length(), ((Vector3)j.AngularVelocity).Length(),
                contacts, withStatic, island, kinematic, movingKinematic, Still(j), restlessOthers));
        }
    }

    // Below its own rest thresholds, as the library's sleep rule reads them.
    private static bool Still(Jitter2.Dynamics.RigidBody b)
    {
        var (spin, speed) = b.DeactivationThreshold;
        return ((Vector3)b.Velocity).LengthSquared() < speed * speed && ((Vector3)b.AngularVelocity).LengthSquared() < spin * spin;
    }

    internal void GetDebugContacts(List<DebugContact> results)
    {
        if (IsDisposed)
            return;
        foreach (var p in _pointsNow)
            results.Add(new DebugContact(p.Point, p.Normal));
    }
}

/// <summary>What a physics world holds at one moment: the bench prints it beside its timings.</summary>
public readonly record struct PhysicsCensus(
    int StaticBodies,
    int SimulatedBodies,
    int ActiveBodies,
    int ParkedBodies,
    int Triggers,
    int TreeProxies,
    int ActiveProxies,
    int PotentialPairs,
    int Contacts,
    int TriggerPairs);

/// <summary>One dynamic body's state at one moment (see <see cref="PhysicsWorld.DynamicBodies"/>).</summary>
internal readonly record struct DynamicBodyState(
    Rigidbody Owner,
    bool Awake,
    float Speed,
    float Spin,
    int Contacts,
    int StaticContacts,
    int IslandBodies,
    int IslandKinematic,
    int IslandMovingKinematic,
    bool Still,
    int IslandRestlessOthers);
