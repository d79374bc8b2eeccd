// WallMap: a level-sized test map (60 × 60 units, 240 × 240 cells) with seeded walls turned at any angle,
// its grid (the walls laid in by their real outlines), and the exact reference for path lengths: the
// shortest path through the visibility graph of the walls grown by the agent radius with round corners
// (each corner arc replaced by a polygon drawn just round it, which lengthens a path by under 2 % of the
// radius per corner). No two walls leave a gap between 0.6 and 1.5 units: there the answer depends on
// the cell size (an agent 0.7 across fits a 1.0 gap only when the cells line up with it), not on the planner.
using System.Numerics;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tests.Navigation;

internal readonly record struct Rect(float X0, float Z0, float X1, float Z1)
{
    public bool Contains(float x, float z) => x >= X0 && x < X1 && z >= Z0 && z < Z1;

    public Rect Grow(float r) => new(X0 - r, Z0 - r, X1 + r, Z1 + r);
}

/// <summary>A turned wall: centre, half its width (x) and depth (z), and its turn about the vertical (radians).</summary>
internal readonly record struct Wall(Vector2 Centre, Vector2 Half, float Angle)
{
    public Vector2[] Corners()
    {
        var (sin, cos) = MathF.SinCos(Angle);
        var ax = new Vector2(cos, sin) * Half.X;
        var az = new Vector2(-sin, cos) * Half.Y;
        return [Centre - ax - az, Centre + ax - az, Centre + ax + az, Centre - ax + az]; // counter-clockwise
    }

    /// <summary>The box from y = 0 to 2 as a navigation footprint.</summary>
    public Matrix4x4 BoxToWorld =>
        Matrix4x4.CreateScale(2f * Half.X, 2f, 2f * Half.Y) * Matrix4x4.CreateRotationY(-Angle) * Matrix4x4.CreateTranslation(Centre.X, 1f, Centre.Y);
}

internal sealed class WallMap
{
    public const float Size = 60f;
    public const float Cell = 0.25f;
    public const float Radius = 0.35f;

    private readonly List<Vector2[]> _polys = [];

    public List<Wall> Walls { get; } = [];

    public IReadOnlyList<Vector2[]> Polygons => _polys;

    public void Add(Wall w)
    {
        Walls.Add(w);
        _polys.Add(w.Corners());
    }

    /// <summary>Long thin walls at any angle and a few blocks round a turned 12 × 12 keep in the middle.</summary>
    public static WallMap Random(int seed, int walls = 36)
    {
        var rng = new Random(seed);
        var map = new WallMap();
        map.Add(new Wall(new Vector2(30f, 30f), new Vector2(6f, 6f), 0.35f));
        var placed = 0;
        for (var tries = 0; placed < walls && tries < walls * 200; tries++)
        {
            var centre = new Vector2(4f + (float)rng.NextDouble() * (Size - 8f), 4f + (float)rng.NextDouble() * (Size - 8f));
            Vector2 half = (placed % 6) switch
            {
                5 => new Vector2(0.5f + (float)rng.NextDouble() * 1.5f, 0.5f + (float)rng.NextDouble() * 1.5f),
                _ => new Vector2(1.5f + (float)rng.NextDouble() * 6f, 0.1f + (float)rng.NextDouble() * 0.4f),
            };
            var candidate = new Wall(centre, half, (float)(rng.NextDouble() * Math.PI));
            if (map.Fits(candidate))
            {
                map.Add(candidate);
                placed++;
            }
        }
        return map;
    }

    private bool Fits(Wall w)
    {
        var poly = w.Corners();
        foreach (var c in poly)
        {
            if (c.X < 1.5f || c.Y < 1.5f || c.X > Size - 1.5f || c.Y > Size - 1.5f)
                return false;
        }
        foreach (var other in _polys)
        {
            var d = Geometry.PolygonDistance(poly, other);
            if (d > 0.6f && d < 1.5f)
                return false;
        }
        return true;
    }

    /// <summary>Refuses points inside a wall: the walls seen only at cell centres, as a sampler sees them.</summary>
    public bool Sample(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        var p = new Vector2(x, z);
        foreach (var poly in _polys)
        {
            if (Geometry.Inside(poly, p))
                return false;
        }
        return true;
    }

    private static bool Open(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        return true;
    }

    public NavGridSettings Settings => new(Bounds.FromMinMax(Vector3.Zero, new Vector3(Size, 1f, Size)), Cell, Radius, 1f);

    public List<NavFootprint> Footprints() => Walls.ConvertAll(w => NavFootprint.FromBox(w.BoxToWorld));

    /// <summary>The grid with every wall laid in by its outline.</summary>
    public NavGrid BuildGrid() => NavGrid.Build(Settings, Open, Footprints());

    /// <summary>How far the point lies from the nearest wall or the map's edge.</summary>
    public float Clearance(Vector2 p)
    {
        var best = MathF.Min(MathF.Min(p.X, p.Y), MathF.Min(Size - p.X, Size - p.Y));
        foreach (var poly in _polys)
            best = MathF.Min(best, Geometry.PointDistance(poly, p));
        return best;
    }

    /// <summary>How far the segment keeps from the nearest wall or the map's edge.</summary>
    public float Clearance(Vector2 a, Vector2 b)
    {
        var best = MathF.Min(Clearance(a), Clearance(b));
        foreach (var poly in _polys)
            best = MathF.Min(best, Geometry.SegmentDistance(poly, a, b));
        return best;
    }
}

/// <summary>Convex polygons in the plane: distances and crossings.</summary>
internal static class Geometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool Inside(Vector2[] poly, Vector2 p)
    {
        for (var i = 0; i < poly.Length; i++)
        {
            if (Cross(poly[(i + 1) % poly.Length] - poly[i], p - poly[i]) < 0f)
                return false;
        }
        return true;
    }

    public static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + e * t);
    }

    public static float PointDistance(Vector2[] poly, Vector2 p)
    {
        if (Inside(poly, p))
            return 0f;
        var best = float.MaxValue;
        for (var i = 0; i < poly.Length; i++)
            best = MathF.Min(best, PointSegment(p, poly[i], poly[(i + 1) % poly.Length]));
        return best;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    public static float SegmentDistance(Vector2[] poly, Vector2 a, Vector2 b)
    {
        if (Inside(poly, a) || Inside(poly, b))
            return 0f;
        var best = float.MaxValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var c = poly[i];
            var d = poly[(i + 1) % poly.Length];
            if (SegmentsCross(a, b, c, d))
                return 0f;
            best = MathF.Min(best, MathF.Min(PointSegment(c, a, b), MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d))));
        }
        return best;
    }

    public static float PolygonDistance(Vector2[] p, Vector2[] q)
    {
        var best = float.MaxValue;
        for (var i = 0; i < p.Length; i++)
            best = MathF.Min(best, SegmentDistance(q, p[i], p[(i + 1) % p.Length]));
        return best;
    }

    /// <summary>
    /// The polygon grown by <paramref name="r"/> with round corners, each corner arc replaced by
    /// <paramref name="pieces"/> segments tangent to it (so the result holds the round shape).
    /// </summary>
    public static Vector2[] Grow(Vector2[] poly, float r, int pieces = 4)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Length; i++)
        {
            var prev = poly[(i + poly.Length - 1) % poly.Length];
            var p = poly[i];
            var next = poly[(i + 1) % poly.Length];
            // Outward normals of the edges in and out of this corner (counter-clockwise polygon).
            var nIn = Normal(p - prev);
            var nOut = Normal(next - p);
            var a0 = MathF.Atan2(nIn.Y, nIn.X);
            var a1 = MathF.Atan2(nOut.Y, nOut.X);
            while (a1 < a0)
                a1 += MathF.Tau;
            var step = (a1 - a0) / pieces;
            result.Add(p + nIn * r);
            var far = r / MathF.Cos(step / 2f);
            for (var k = 0; k < pieces; k++)
            {
                var a = a0 + (k + 0.5f) * step;
                result.Add(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * far);
            }
            result.Add(p + nOut * r);
        }
        return [.. result];
    }

    private static Vector2 Normal(Vector2 e) => Vector2.Normalize(new Vector2(e.Y, -e.X));

    /// <summary>True when the segment runs through the open inside of the convex polygon (grazing its edge or a corner does not count).</summary>
    public static bool CrossesInside(Vector2[] poly, Vector2 a, Vector2 b)
    {
        const float eps = 1e-4f;
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var i = 0; i < poly.Length; i++)
        {
            var c = poly[i];
            var e = poly[(i + 1) % poly.Length] - c;
            var len = e.Length();
            if (len < 1e-9f)
                continue;
            // Inside when cross(e, x − c) / |e| > eps.
            var num = Cross(e, a - c) / len - eps;
            var den = Cross(e, d) / len;
            if (MathF.Abs(den) < 1e-12f)
            {
                if (num <= 0f)
                    return false;
                continue;
            }
            var t = -num / den;
            if (den > 0f)
                t0 = MathF.Max(t0, t);
            else
                t1 = MathF.Min(t1, t);
            if (t1 - t0 <= 1e-6f)
                return false;
        }
        return t1 - t0 > 1e-6f;
    }
}

/// <summary>Exact shortest paths among the walls grown by the agent radius (round corners), through the visibility graph of their outlines.</summary>
internal sealed class VisibilityReference
{
    private readonly List<Vector2[]> _grown = [];
    private readonly List<Vector2> _nodes = [];
    private readonly bool[,] _sees;

    public VisibilityReference(WallMap map, float radius)
    {
        foreach (var poly in map.Polygons)
            _grown.Add(Geometry.Grow(poly, radius));
        foreach (var g in _grown)
        {
            foreach (var c in g)
            {
                if (c.X < radius || c.Y < radius || c.X > WallMap.Size - radius || c.Y > WallMap.Size - radius)
                    continue;
                if (!InsideAny(c))
                    _nodes.Add(c);
            }
        }
        var n = _nodes.Count;
        _sees = new bool[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
                _sees[i, j] = _sees[j, i] = Visible(_nodes[i], _nodes[j]);
        }
    }

    private bool InsideAny(Vector2 p)
    {
        foreach (var g in _grown)
        {
            if (Geometry.CrossesInside(g, p, p + new Vector2(1e-5f, 0f)))
                return true;
        }
        return false;
    }

    public bool Visible(Vector2 a, Vector2 b)
    {
        foreach (var g in _grown)
        {
            if (Geometry.CrossesInside(g, a, b))
                return false;
        }
        return true;
    }

    /// <summary>The shortest path length from a to b, or +∞ when b cannot be reached.</summary>
    public float ShortestPath(Vector2 a, Vector2 b)
    {
        if (Visible(a, b))
            return Vector2.Distance(a, b);
        var n = _nodes.Count;
        var dist = new float[n];
        var done = new bool[n];
        for (var i = 0; i < n; i++)
            dist[i] = Visible(a, _nodes[i]) ? Vector2.Distance(a, _nodes[i]) : float.PositiveInfinity;
        var toGoal = new float[n];
        for (var i = 0; i < n; i++)
            toGoal[i] = Visible(_nodes[i], b) ? Vector2.Distance(_nodes[i], b) : float.PositiveInfinity;
        var best = float.PositiveInfinity;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
            {
                if (!done[i] && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0 || float.IsPositiveInfinity(dist[u]) || dist[u] >= best)
                return best;
            done[u] = true;
            best = MathF.Min(best, dist[u] + toGoal[u]);
            for (var v = 0; v < n; v++)
            {
                if (!done[v] && _sees[u, v])
                    dist[v] = MathF.Min(dist[v], dist[u] + Vector2.Distance(_nodes[u], _nodes[v]));
            }
        }
    }
}
