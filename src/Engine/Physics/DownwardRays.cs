// DownwardRays: many rays straight down over one area, as the walkable grid's sampling casts them (a ray
// per cell). The shapes over the area are taken once and bucketed by their extent on the ground plane, so a
// ray tests only the few shapes above and below its point; and since nothing is shared while casting, rays
// may be cast from several threads at once (the world must not change while they are). A ray meets what
// Raycast would: the same shapes on the layer mask, the nearest hit, a start inside a shape looked past.
// The island's triangles are most of the tests (a level's grid casts some fifty thousand rays, moments
// after launch): a triangle of an unturned body is tested here directly, in its body's frame, instead of
// through the library's general ray test, whose turn into and out of that frame is then an identity and
// whose first, quickly compiled copy ran the whole first grid. The answer is the same to the bit.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Physics;

public sealed class DownwardRays
{
    private readonly Vector2 _origin;
    private readonly float _bucket;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _starts;

    // Per bucket entry, the shape it stands for (a shape over many buckets is in each of them).
    private readonly int[] _entries;

    // Per shape: the shape, the triangle of an unturned body (tested directly) and that body's position.
    private readonly IRayCastable[] _shapes;
    private readonly TrianglePart?[] _triangles;
    private readonly Vector3[] _offsets;

    internal DownwardRays(IReadOnlyList<IDynamicTreeProxy> proxies, Vector3 min, Vector3 max, int layerMask, float bucket)
    {
        _origin = new Vector2(min.X, min.Z);
        _bucket = bucket;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / bucket));
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / bucket));
        var kept = new List<(IRayCastable Shape, int X0, int Z0, int X1, int Z1)>();
        var counts = new int[_columns * _rows + 1];
        foreach (var proxy in proxies)
        {
            if (proxy is not IRayCastable shape || !PhysicsWorld.RayMayMeet(proxy, layerMask))
                continue;
            var box = ColliderShapes.BoxOf(proxy);
            var x0 = Column(box.Min.X);
            var x1 = Column(box.Max.X);
            var z0 = Row(box.Min.Z);
            var z1 = Row(box.Max.Z);
            kept.Add((shape, x0, z0, x1, z1));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                    counts[z * _columns + x + 1]++;
            }
        }
        for (var i = 1; i < counts.Length; i++)
            counts[i] += counts[i - 1];
        _starts = (int[])counts.Clone();
        _entries = new int[counts[^1]];
        _shapes = new IRayCastable[kept.Count];
        _triangles = new TrianglePart?[kept.Count];
        _offsets = new Vector3[kept.Count];
        for (var k = 0; k < kept.Count; k++)
        {
            var (shape, x0, z0, x1, z1) = kept[k];
            _shapes[k] = shape;
            _triangles[k] = Unturned(shape, out _offsets[k]);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                    _entries[counts[z * _columns + x]++] = k;
            }
        }
    }

    /// <summary>The first shape a ray down from <paramref name="origin"/> meets within <paramref name="maxDistance"/>.</summary>
    /// <remarks>
    /// The first level's grid is sampled moments after launch, before the runtime has optimised anything:
    /// this loop and the ray tests it calls (the grid's row sampler, the triangle test) are compiled
    /// optimised at their first call (the first load of level 03 at the top upgrades went from 343–414 to
    /// 302–365 ms on a busy machine).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Cast(Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var x = (int)MathF.Floor((origin.X - _origin.X) / _bucket);
        var z = (int)MathF.Floor((origin.Z - _origin.Y) / _bucket);
        if (x < 0 || z < 0 || x >= _columns || z >= _rows || !(maxDistance > 0f))
            return false;
        JVector from = origin;
        var down = -JVector.UnitY;
        var best = maxDistance;
        IRayCastable? met = null;
        var bestNormal = JVector.Zero;
        var cell = z * _columns + x;
        for (var i = _starts[cell]; i < _starts[cell + 1]; i++)
        {
            var k = _entries[i];
            var shape = _shapes[k];
            JVector normal;
            float lambda;
            var triangle = _triangles[k];
            if (triangle != null)
            {
                JVector local = origin - _offsets[k];
                if (!triangle.LocalRayCast(in local, in down, out normal, out lambda))
                    continue;
            }
            else if (!shape.RayCast(in from, in down, out normal, out lambda))
            {
                continue;
            }
            if (PhysicsWorld.StartsInside(lambda, normal))
                continue; // looked past, as Raycast does
            if (lambda < best)
            {
                best = lambda;
                met = shape;
                bestNormal = normal;
            }
        }
        if (met is not IColliderShape s)
            return false;
        hit = new RaycastHit(origin - Vector3.UnitY * best, bestNormal, best, s.Owner);
        return true;
    }

    /// <summary>
    /// A triangle whose ray test needs no turn (its body is unturned, or it has none), with the offset the
    /// library's test takes off the ray's start; null for any other shape.
    /// </summary>
    private static TrianglePart? Unturned(IRayCastable shape, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (shape is not TrianglePart triangle)
            return null;
        var body = triangle.RigidBody;
        if (body == null)
            return triangle;
        ref readonly var data = ref body.Data;
        if (data.Orientation != JQuaternion.Identity)
            return null;
        offset = data.Position;
        return triangle;
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _origin.X) / _bucket), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _origin.Y) / _bucket), 0, _rows - 1);
}
