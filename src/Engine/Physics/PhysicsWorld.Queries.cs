// PhysicsWorld queries: ray cast, sphere and box overlap, closest point. Queries see every collider in
// the world, triggers included, where the last step (or SyncTransforms) placed it; colliders enabled or
// disabled since are already in or out. Overlaps fill the caller's list (cleared first) in creation
// order of the colliders. Nothing here allocates: candidates go to reused lists, filters are cached
// delegates. The triggers the tree keeps out of its pairing (see OffsetPart.OutOfTree) are not found
// through the tree: a query on a layer that a trigger is on also tries those, from their own boxes.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly Comparison<Collider> _byOrder;
    private int _rayMask;

    /// <summary>
    /// The first collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is passed over, and mesh triangles are hit from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        if (IsDisposed || !(maxDistance > 0f) || direction.LengthSquared() < 1e-20f)
            return false;
        FlushDirty();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found)
            lambda = maxDistance;
        if (((uint)layerMask & TriggerLayers()) != 0)
        {
            foreach (var t in _triggers)
            {
                if (!Layers.InMask(t.Layer, layerMask))
                    continue;
                foreach (var shape in t.Shapes)
                {
                    // Jitter2's own rule: a hit nearer than the best so far, not one the ray starts inside.
                    if (ColliderShapes.IsOutOfTree(shape) && shape.RayCast(origin, dir, out var n, out var l) && l < lambda && !StartsInside(l, n))
                    {
                        (proxy, normal, lambda, found) = (shape, n, l, true);
                    }
                }
            }
        }
        if (!found || proxy is not IColliderShape s)
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, s.Owner);
        return true;
    }

    private int _triggerChanges;
    private int _triggerLayersAt = -1;
    private uint _triggerLayers;

    /// <summary>A trigger's object moved to another layer: the layers of the triggers are worked out again.</summary>
    internal void TriggerLayerNoted() => _triggerChanges++;

    /// <summary>The layers the world's triggers are on (worked out again when a collider came or went, turned trigger or not, or a trigger changed layer).</summary>
    private uint TriggerLayers()
    {
        var at = _membership + _triggerChanges;
        if (_triggerLayersAt == at)
            return _triggerLayers;
        var layers = 0u;
        foreach (var t in _triggers)
            layers |= 1u << t.Layer;
        _triggerLayers = layers;
        _triggerLayersAt = at;
        return layers;
    }

    /// <summary>
    /// Rays straight down over the box from <paramref name="min"/> to <paramref name="max"/>, for casting many at
    /// once (from several threads if need be) while the world stands still; see <see cref="DownwardRays"/>.
    /// </summary>
    public DownwardRays DownwardRays(Vector3 min, Vector3 max, int layerMask = Layers.DefaultRaycastLayers, float bucketSize = 1f)
    {
        _candidates.Clear();
        if (!IsDisposed)
        {
            FlushDirty();
            Candidates(new JBoundingBox(Vector3.Min(min, max), Vector3.Max(min, max)), layerMask);
        }
        var rays = new DownwardRays(_candidates, Vector3.Min(min, max), Vector3.Max(min, max), layerMask, MathF.Max(bucketSize, 0.05f));
        _candidates.Clear();
        return rays;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => RayMayMeet(proxy, _rayMask);

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => !StartsInside(result.Lambda, result.Normal);

    /// <summary>Whether a ray on <paramref name="layerMask"/> tests this shape at all: one of ours, on a layer of the mask.</summary>
    internal static bool RayMayMeet(IDynamicTreeProxy proxy, int layerMask) => proxy is IColliderShape s && Layers.InMask(s.Owner.Layer, layerMask);

    /// <summary>Jitter2 reports a ray starting inside a shape as a hit at 0 with no normal; rays look past it.</summary>
    internal static bool StartsInside(float lambda, JVector normal) => lambda == 0f && normal == JVector.Zero;

    /// <summary>Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that touch the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        results.Clear();
        if (IsDisposed || !(radius >= 0f))
            return 0;
        FlushDirty();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        Candidates(box, layerMask);
        _stamp++;
        var r2 = radius * radius;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s)
                continue;
            var c = s.Owner;
            if (c.Stamp == _stamp || !Layers.InMask(c.Layer, layerMask))
                continue;
            // The shape's own box first: most candidates of a big query end here.
            var bounds = ColliderShapes.BoxOf(proxy);
            if (Vector3.DistanceSquared(Vector3.Clamp(center, bounds.Min, bounds.Max), center) > r2)
                continue;
            var closest = proxy is TriangleShape tri ? ClosestOnTriangle(tri, center) : ClosestPointInWorld(c, center);
            if (Vector3.DistanceSquared(closest, center) <= r2)
            {
                c.Stamp = _stamp;
                results.Add(c);
            }
        }
        _candidates.Clear();
        results.Sort(_byOrder);
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that touch the turned box; returns their count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        results.Clear();
        if (IsDisposed)
            return 0;
        FlushDirty();
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(ShapeMath.MinExtent));
        rotation = Quaternion.Normalize(rotation);
        // The world box around the turned box.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        Candidates(new JBoundingBox(center - reach, center + reach), layerMask);
        _stamp++;
        var support = SupportPrimitives.CreateBox(half);
        JQuaternion qa = rotation;
        JVector pa = center;
        var inverse = Quaternion.Inverse(rotation);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s)
                continue;
            var c = s.Owner;
            if (c.Stamp == _stamp || !Layers.InMask(c.Layer, layerMask) || c.Body == null)
                continue;
            bool touches;
            if (c.Kind == ColliderKind.Sphere)
            {
                // Exact for spheres: the box's closest point to the centre.
                WorldGeometry(c, out var sc, out _, out var size);
                var local = Vector3.Transform(sc - center, inverse);
                touches = Vector3.DistanceSquared(Vector3.Clamp(local, -half, half), local) <= size.X * size.X;
            }
            else
            {
                var shape = (RigidBodyShape)proxy;
                JQuaternion qb = c.Body.Jitter.Orientation;
                JVector pb = c.Body.Jitter.Position;
                touches = NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb);
            }
            if (touches)
            {
                c.Stamp = _stamp;
                results.Add(c);
            }
        }
        _candidates.Clear();
        results.Sort(_byOrder);
        return results.Count;
    }

    private void Candidates(JBoundingBox box, int layerMask)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        if (((uint)layerMask & TriggerLayers()) == 0)
            return;
        foreach (var t in _triggers)
        {
            if (!Layers.InMask(t.Layer, layerMask))
                continue;
            foreach (var shape in t.Shapes)
            {
                if (!ColliderShapes.IsOutOfTree(shape))
                    continue;
                var own = shape.WorldBoundingBox;
                if (!Apart(in box, in own))
                    _candidates.Add(shape);
            }
        }
    }

    /// <summary>The closest point of a collider to a world point; the point itself inside a solid shape.</summary>
    internal static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        c.World?.FlushDirty();
        return ClosestPointInWorld(c, point);
    }

    private static Vector3 ClosestPointInWorld(Collider c, Vector3 point)
    {
        if (c is MeshCollider mesh)
            return ClosestOnMesh(mesh, point);
        WorldGeometry(c, out var centre, out var rot, out var size);
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rot));
        Vector3 closest;
        switch (c.Kind)
        {
            case ColliderKind.Box:
                closest = Vector3.Clamp(local, -size * 0.5f, size * 0.5f);
                break;
            case ColliderKind.Sphere:
                closest = Limit(local, Vector3.Zero, size.X);
                break;
            default:
                closest = Limit(local, new Vector3(0f, Math.Clamp(local.Y, -size.Y, size.Y), 0f), size.X);
                break;
        }
        return closest == local ? point : centre + Vector3.Transform(closest, rot);
    }

    /// <summary>The point itself within <paramref name="radius"/> of <paramref name="core"/>, else the nearest point at that distance.</summary>
    private static Vector3 Limit(Vector3 p, Vector3 core, float radius)
    {
        var d = p - core;
        var len2 = d.LengthSquared();
        return len2 <= radius * radius ? p : core + d * (radius / MathF.Sqrt(len2));
    }

    /// <summary>A convex collider's centre, turn and dimensions in world space.</summary>
    private static void WorldGeometry(Collider c, out Vector3 centre, out Quaternion rotation, out Vector3 size)
    {
        var body = c.Body;
        if (body != null && c.Shapes.Count > 0)
        {
            var g = c.Geometry;
            Quaternion q = body.Jitter.Orientation;
            centre = (Vector3)body.Jitter.Position + Vector3.Transform(g.Center, q);
            rotation = q * g.Rotation;
            size = g.Size;
            return;
        }
        // Not in a world: straight from the transform.
        var t = c.Transform;
        var g2 = c.ComputeGeometry(new ShapePose(Vector3.Zero, Quaternion.Identity, t.LossyScale), Vector3.Zero);
        centre = t.Position + Vector3.Transform(g2.Center, t.Rotation);
        rotation = t.Rotation * g2.Rotation;
        size = g2.Size;
    }

    private static Vector3 ClosestOnTriangle(TriangleShape tri, Vector3 point)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        return new JTriangle(a, b, c).ClosestPoint(point);
    }

    private static Vector3 ClosestOnMesh(MeshCollider mesh, Vector3 point)
    {
        var best = point;
        var bestD = float.PositiveInfinity;
        if (mesh.Body != null && mesh.Shapes.Count > 0)
        {
            foreach (var s in mesh.Shapes)
                Keep(ClosestOnTriangle((TriangleShape)s, point), point, ref best, ref bestD);
            return best;
        }
        var m = mesh.Mesh;
        if (m == null)
            return point;
        var world = mesh.Transform.LocalToWorld;
        var v = m.Vertices;
        var tris = m.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var tri = new JTriangle(Vector3.Transform(v[tris[i]], world), Vector3.Transform(v[tris[i + 1]], world), Vector3.Transform(v[tris[i + 2]], world));
            Keep(tri.ClosestPoint(point), point, ref best, ref bestD);
        }
        return best;
    }

    private static void Keep(Vector3 candidate, Vector3 point, ref Vector3 best, ref float bestD)
    {
        var d = Vector3.DistanceSquared(candidate, point);
        if (d < bestD)
        {
            bestD = d;
            best = candidate;
        }
    }

    /// <summary>The world box around a collider's shapes as placed now.</summary>
    internal static Bounds BoundsOf(Collider c)
    {
        c.World?.FlushDirty();
        var body = c.Body;
        if (body == null || c.Shapes.Count == 0)
            return default;
        JQuaternion q = body.Jitter.Orientation;
        JVector p = body.Jitter.Position;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var s in c.Shapes)
        {
            s.CalculateBoundingBox(in q, in p, out var box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        return Bounds.FromMinMax(min, max);
    }
}
