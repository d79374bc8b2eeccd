// NavGrid: carving. An obstacle is a box in the world; its footprint on the ground (the outline of the
// turned box seen from above) grown by the clearance blocks every walkable cell whose centre it covers,
// where the box reaches into the agents' height above that cell. The cells are kept in the obstacle's
// stamp, so taking it away undoes exactly what it did, wherever it has moved since, and only once.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>
    /// Blocks the cells under a box (<paramref name="boxToWorld"/> maps the cube from −½ to ½ onto it) and
    /// lists them in <paramref name="stamp"/>; a stamp that is live already is taken back first.
    /// </summary>
    public void Stamp(in Matrix4x4 boxToWorld, NavStamp stamp)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        stamp.Grid?.Unstamp(stamp);
        var count = CollectFootprint(boxToWorld, ref stamp.Cells);
        var changed = false;
        for (var k = 0; k < count; k++)
        {
            var i = stamp.Cells[k];
            if (_blockers[i]++ == 0 && _area[i] != NavAreas.None)
            {
                _area[i] = NavAreas.None;
                changed = true;
            }
        }
        stamp.Count = count;
        stamp.Grid = this;
        if (changed)
            MarkChanged();
    }

    /// <summary>Undoes a <see cref="Stamp"/>: the listed cells lose one blocker each. A stamp not live on this grid changes nothing.</summary>
    public void Unstamp(NavStamp stamp)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        if (stamp.Grid != this)
            return;
        var changed = false;
        var cells = stamp.Cells;
        for (var k = 0; k < stamp.Count; k++)
        {
            var i = cells[k];
            if (--_blockers[i] == 0 && _baseArea[i] != NavAreas.None)
            {
                _area[i] = _baseArea[i];
                changed = true;
            }
        }
        stamp.Grid = null;
        stamp.Count = 0;
        if (changed)
            MarkChanged();
    }

    /// <summary>Lists the cells a box would block, without blocking them.</summary>
    public int CollectFootprint(in Matrix4x4 boxToWorld, ref int[] cells)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[16];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var local = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            var w = Vector3.Transform(local, boxToWorld);
            corners[k] = new Vector2(w.X, w.Z);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }
        var hullCount = ConvexHull(corners, hull);
        CellsAround(hull[..hullCount], Clearance, out var x0, out var z0, out var x1, out var z1);
        var count = 0;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = z * Width + x;
                if (_baseArea[i] == NavAreas.None)
                    continue;
                var h = _height[i];
                if (maxY < h - 0.5f * AgentHeight || minY > h + AgentHeight)
                    continue; // the box is buried below or floats above this cell's walking space
                if (!Reaches(hull[..hullCount], 0f, x, z))
                    continue;
                if (count == cells.Length)
                    Array.Resize(ref cells, Math.Max(16, cells.Length * 2));
                cells[count++] = i;
            }
        }
        return count;
    }

    /// <summary>
    /// True when a convex outline grown by <paramref name="radius"/> comes within the clearance of cell (x, z)'s
    /// centre, or (for a clearance under half a cell's diagonal) overlaps the cell at all.
    /// </summary>
    private bool Reaches(ReadOnlySpan<Vector2> poly, float radius, int x, int z)
    {
        var centre = CellCenter(x, z);
        var reach = radius + Clearance;
        if (DistanceSquared(poly, centre) < reach * reach)
            return true;
        var half = 0.5f * CellSize;
        return reach < half * 1.41421356f && OverlapsSquare(poly, radius, centre, half);
    }

    /// <summary>The squared distance from <paramref name="p"/> to the convex polygon (0 inside).</summary>
    private static float DistanceSquared(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length == 1)
            return Vector2.DistanceSquared(p, poly[0]);
        var inside = poly.Length >= 3;
        var best = float.MaxValue;
        for (var k = 0; k < poly.Length; k++)
        {
            var a = poly[k];
            var b = poly[(k + 1) % poly.Length];
            if (inside && Cross(b - a, p - a) < 0f)
                inside = false;
            best = MathF.Min(best, SegmentDistanceSquared(p, a, b));
        }
        return inside ? 0f : best;
    }

    /// <summary>Separating axes (the square's two and the outline's edge normals): true when the grown outline overlaps the square.</summary>
    private static bool OverlapsSquare(ReadOnlySpan<Vector2> poly, float radius, Vector2 centre, float half)
    {
        if (!Overlap(poly, radius, centre, half, Vector2.UnitX) || !Overlap(poly, radius, centre, half, Vector2.UnitY))
            return false;
        if (poly.Length == 1)
            return true; // a round shape's corner case: near enough
        for (var k = 0; k < poly.Length; k++)
        {
            var e = poly[(k + 1) % poly.Length] - poly[k];
            var len = e.Length();
            if (len > 1e-9f && !Overlap(poly, radius, centre, half, new Vector2(-e.Y, e.X) / len))
                return false;
        }
        return true;
    }

    private static bool Overlap(ReadOnlySpan<Vector2> poly, float radius, Vector2 centre, float half, Vector2 axis)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var k = 0; k < poly.Length; k++)
        {
            var d = Vector2.Dot(poly[k], axis);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        var c = Vector2.Dot(centre, axis);
        var extent = half * (MathF.Abs(axis.X) + MathF.Abs(axis.Y));
        return lo - radius < c + extent && hi + radius > c - extent;
    }

    internal static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len = e.LengthSquared();
        var t = len > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + e * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The convex hull of up to eight points, counter-clockwise; collinear points dropped.</summary>
    internal static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort by x then y: eight points at most.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f)
                k--;
            hull[k++] = points[i];
        }
        var lower = k + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f)
                k--;
            hull[k++] = points[i];
        }
        // The last point repeats the first; a box seen edge-on collapses to a segment or a point.
        k = Math.Max(1, k - 1);
        if (k == 2 && Vector2.DistanceSquared(hull[0], hull[1]) < 1e-12f)
            k = 1;
        return k;
    }
}
