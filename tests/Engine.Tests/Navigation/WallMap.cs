// WallMap: a level-sized test map (60 × 60 units, 240 × 240 cells) with seeded walls aligned to the cell
// lines, its grid, and the exact reference for path lengths: the shortest path through the visibility
// graph of the wall corners grown by the agent radius.
using System.Numerics;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tests.Navigation;

internal readonly record struct Rect(float X0, float Z0, float X1, float Z1)
{
    public bool Contains(float x, float z) => x >= X0 && x < X1 && z >= Z0 && z < Z1;

    public Rect Grow(float r) => new(X0 - r, Z0 - r, X1 + r, Z1 + r);
}

internal sealed class WallMap
{
    public const float Size = 60f;
    public const float Cell = 0.25f;
    public const float Radius = 0.35f;

    public List<Rect> Walls { get; } = [];

    /// <summary>Long thin walls and a few blocks, snapped to the cell lines, with a 12 × 12 keep in the middle.</summary>
    public static WallMap Random(int seed, int walls = 36)
    {
        var rng = new Random(seed);
        var map = new WallMap();
        map.Walls.Add(new Rect(24f, 24f, 36f, 36f));
        for (var i = 0; i < walls; i++)
        {
            float Snap(double v) => MathF.Round((float)v / Cell) * Cell;
            var x = Snap(rng.NextDouble() * (Size - 8) + 2);
            var z = Snap(rng.NextDouble() * (Size - 8) + 2);
            float w, d;
            if (i % 6 == 5)
            {
                w = Snap(1 + rng.NextDouble() * 4);
                d = Snap(1 + rng.NextDouble() * 4);
            }
            else if (rng.Next(2) == 0)
            {
                w = Snap(3 + rng.NextDouble() * 12);
                d = Snap(0.5 + rng.NextDouble() * 0.75);
            }
            else
            {
                w = Snap(0.5 + rng.NextDouble() * 0.75);
                d = Snap(3 + rng.NextDouble() * 12);
            }
            map.Walls.Add(new Rect(x, z, MathF.Min(x + w, Size - 1), MathF.Min(z + d, Size - 1)));
        }
        return map;
    }

    public bool Sample(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        foreach (var w in Walls)
        {
            if (w.Contains(x, z))
                return false;
        }
        return true;
    }

    public NavGridSettings Settings => new(Bounds.FromMinMax(Vector3.Zero, new Vector3(Size, 1f, Size)), Cell, Radius, 1f);

    public NavGrid BuildGrid() => NavGrid.Build(Settings, Sample);

    /// <summary>True when the point keeps at least <paramref name="clearance"/> from every wall and from the map's edge (square measure).</summary>
    public bool IsFree(Vector2 p, float clearance)
    {
        if (p.X < clearance || p.Y < clearance || p.X > Size - clearance || p.Y > Size - clearance)
            return false;
        foreach (var w in Walls)
        {
            if (w.Grow(clearance).Contains(p.X, p.Y))
                return false;
        }
        return true;
    }

    /// <summary>True when the segment enters no wall grown by <paramref name="clearance"/>.</summary>
    public bool SegmentKeepsClear(Vector2 a, Vector2 b, float clearance)
    {
        foreach (var w in Walls)
        {
            if (Crosses(a, b, w.Grow(clearance)))
                return false;
        }
        return true;
    }

    /// <summary>True when the segment runs through the open inside of the rectangle (touching its edge does not count).</summary>
    public static bool Crosses(Vector2 a, Vector2 b, Rect r)
    {
        const float eps = 1e-4f;
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - (r.X0 + eps)) && Clip(d.X, (r.X1 - eps) - a.X) && Clip(-d.Y, a.Y - (r.Z0 + eps)) && Clip(d.Y, (r.Z1 - eps) - a.Y) && t1 - t0 > 1e-6f;

        bool Clip(float p, float q)
        {
            if (MathF.Abs(p) < 1e-12f)
                return q >= 0f;
            var t = q / p;
            if (p < 0f)
            {
                if (t > t1)
                    return false;
                t0 = MathF.Max(t0, t);
            }
            else
            {
                if (t < t0)
                    return false;
                t1 = MathF.Min(t1, t);
            }
            return true;
        }
    }
}

/// <summary>Exact shortest paths among the walls grown by the agent radius, through the visibility graph of their corners.</summary>
internal sealed class VisibilityReference
{
    private readonly WallMap _map;
    private readonly List<Rect> _grown = [];
    private readonly List<Vector2> _nodes = [];
    private readonly bool[,] _sees;

    public VisibilityReference(WallMap map, float radius)
    {
        _map = map;
        foreach (var w in map.Walls)
            _grown.Add(w.Grow(radius));
        foreach (var g in _grown)
        {
            foreach (var c in new[] { new Vector2(g.X0, g.Z0), new Vector2(g.X1, g.Z0), new Vector2(g.X0, g.Z1), new Vector2(g.X1, g.Z1) })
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
            if (p.X > g.X0 + 1e-4f && p.X < g.X1 - 1e-4f && p.Y > g.Z0 + 1e-4f && p.Y < g.Z1 - 1e-4f)
                return true;
        }
        return false;
    }

    public bool Visible(Vector2 a, Vector2 b)
    {
        foreach (var g in _grown)
        {
            if (WallMap.Crosses(a, b, g))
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

    public WallMap Map => _map;
}
