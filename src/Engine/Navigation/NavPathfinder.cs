// NavPathfinder: A* over the walkable grid and the smoothing of its result. Eight moves per cell
// (diagonals only where both side cells are free, so no corner is cut), the octile distance as the
// heuristic, a binary heap with decrease-key (each cell is in it at most once) and generation stamps (one
// mark per cell: the search's even stamp while the cell is open, the odd one after it once closed),
// so a query clears nothing and allocates nothing.
// The cell path is pulled tight by the wide line test (so a straight stretch keeps the clearance all
// along, not only at cell centres) and every turn is nudged a little away from the corner it wraps;
// where no wide line fits (a passage only a cell or two wide) the path steps from centre to centre. A goal outside the start's component is answered at once with a path to the reachable cell
// nearest the goal, without a search of the whole region.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Navigation;

public sealed class NavPathfinder
{
    /// <summary>How far a start that lies off the grid may be moved onto it.</summary>
    public const float StartSnapDistance = 3f;

    private const float Sqrt2 = 1.41421356f;
    private const float TieBreak = 1f + 1f / 1024f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _mark;
    private readonly int[] _heapIndex;
    private int[] _heapNode = new int[1024];
    private float[] _heapKey = new float[1024];
    private int _heapCount;
    private int[] _cells = new int[256];
    private Vector2[] _points = new Vector2[256];
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _mark = new int[n];
        _heapIndex = new int[n];
    }

    public NavGrid Grid => _grid;

    /// <summary>Cells taken from the open list by the last query: its cost.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds a path from <paramref name="start"/> towards <paramref name="goal"/> over areas of <paramref name="areaMask"/> into <paramref name="path"/>.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, int areaMask, NavPath path)
    {
        path.Clear();
        LastExpanded = 0;
        var grid = _grid;
        grid.EnsureLabels();
        int startCell;
        Vector3 startPoint;
        if (grid.IsWalkable(start, areaMask))
        {
            startCell = grid.CellAt(start);
            startPoint = new Vector3(start.X, grid.HeightAt(start.X, start.Z), start.Z);
        }
        else if (!grid.FindNearest(start, StartSnapDistance, areaMask, -1, out startPoint, out startCell))
        {
            path.Start = start;
            path.Status = NavPathStatus.Failed;
            return path.Status;
        }
        path.Start = startPoint;
        var label = grid.LabelOf(startCell);

        // The goal: the walkable point nearest to it; when that lies in another region, the nearest one in ours.
        var status = NavPathStatus.Complete;
        if (!grid.FindNearest(goal, float.MaxValue, areaMask, -1, out var goalPoint, out var goalCell) || grid.LabelOf(goalCell) != label)
        {
            status = NavPathStatus.Partial;
            grid.FindNearest(goal, float.MaxValue, areaMask, label, out goalPoint, out goalCell);
        }
        // A goal off the walkable cells ends the path at the centre of the nearest one, not on its rim, which can lie
        // nearer a wall than the agent's radius.
        if (grid.CellAt(goal) != goalCell)
            goalPoint = grid.CellPoint(goalCell);
        if (goalCell == startCell || grid.IsSegmentWide(Flat(startPoint), Flat(goalPoint), areaMask))
        {
            path.Corners.Add(goalPoint);
            path.Status = status;
            return status;
        }

        var reached = Search(startCell, goalCell, areaMask, out var endCell);
        if (!reached)
        {
            // Areas outside the mask split the region: end at the searched cell nearest the goal.
            status = NavPathStatus.Partial;
            goalCell = endCell;
            goalPoint = grid.CellPoint(endCell);
        }
        var count = Trace(startCell, goalCell);
        Smooth(count, Flat(startPoint), Flat(goalPoint), areaMask, path);
        path.Corners.Add(goalPoint);
        path.Status = status;
        return status;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private bool Search(int start, int goal, int areaMask, out int closest)
    {
        var grid = _grid;
        var w = grid.Width;
        var d = grid.Depth;
        var area = grid.AreaCells;
        // Which area values this query may walk on (None never).
        Span<bool> ok = stackalloc bool[256];
        for (var a = 0; a < 32; a++)
            ok[a] = ((areaMask >> a) & 1) != 0;
        NextStamp();
        var stamp = _stamp;
        var gx = goal % w;
        var gz = goal / w;
        _heapCount = 0;
        _g[start] = 0f;
        _mark[start] = stamp;
        _parent[start] = -1;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        closest = start;
        var closestH = float.MaxValue;
        var expanded = 0;
        var mark = _mark;
        var closed = stamp + 1;
        while (_heapCount > 0)
        {
            var node = Pop();
            if (mark[node] == closed)
                continue;
            mark[node] = closed;
            expanded++;
            if (node == goal)
            {
                LastExpanded = expanded;
                return true;
            }
            var z = node / w;
            var x = node - z * w;
            var h = Heuristic(x, z, gx, gz);
            if (h < closestH)
            {
                closestH = h;
                closest = node;
            }
            var g = _g[node];
            var left = x > 0 && ok[area[node - 1]];
            var right = x < w - 1 && ok[area[node + 1]];
            var down = z > 0 && ok[area[node - w]];
            var up = z < d - 1 && ok[area[node + w]];
            if (left)
                Relax(node - 1, node, g + 1f, x - 1, z, gx, gz, stamp);
            if (right)
                Relax(node + 1, node, g + 1f, x + 1, z, gx, gz, stamp);
            if (down)
                Relax(node - w, node, g + 1f, x, z - 1, gx, gz, stamp);
            if (up)
                Relax(node + w, node, g + 1f, x, z + 1, gx, gz, stamp);
            if (left && down && ok[area[node - w - 1]])
                Relax(node - w - 1, node, g + Sqrt2, x - 1, z - 1, gx, gz, stamp);
            if (right && down && ok[area[node - w + 1]])
                Relax(node - w + 1, node, g + Sqrt2, x + 1, z - 1, gx, gz, stamp);
            if (left && up && ok[area[node + w - 1]])
                Relax(node + w - 1, node, g + Sqrt2, x - 1, z + 1, gx, gz, stamp);
            if (right && up && ok[area[node + w + 1]])
                Relax(node + w + 1, node, g + Sqrt2, x + 1, z + 1, gx, gz, stamp);
        }
        LastExpanded = expanded;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int next, int from, float g, int x, int z, int gx, int gz, int stamp)
    {
        var m = _mark[next];
        if (m == stamp + 1)
            return;
        if (m == stamp)
        {
            if (g >= _g[next])
                return;
            // Already open: a shorter way in, so its key drops by exactly the saving.
            var saving = _g[next] - g;
            _g[next] = g;
            _parent[next] = from;
            SiftUp(_heapIndex[next], next, _heapKey[_heapIndex[next]] - saving);
            return;
        }
        _mark[next] = stamp;
        _g[next] = g;
        _parent[next] = from;
        Push(next, g + Heuristic(x, z, gx, gz));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (hi - lo + Sqrt2 * lo) * TieBreak;
    }

    private void NextStamp()
    {
        if (_stamp >= int.MaxValue - 3)
        {
            Array.Clear(_mark);
            _stamp = 0;
        }
        _stamp += 2;
    }

    /// <summary>Writes the cell path from start to end into _cells; returns its length.</summary>
    private int Trace(int start, int end)
    {
        var count = 0;
        for (var c = end; c != -1; c = c == start ? -1 : _parent[c])
        {
            if (count == _cells.Length)
                Array.Resize(ref _cells, _cells.Length * 2);
            _cells[count++] = c;
        }
        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>Pulls the cell path tight by the wide line test; adds every turn (not the end) to the path.</summary>
    private void Smooth(int count, Vector2 start, Vector2 end, int areaMask, NavPath path)
    {
        var grid = _grid;
        // The start, every cell centre of the path, the end: each step from one to the next stays in one cell
        // or goes to a neighbouring centre, so it keeps the clearance even where no wide line fits.
        var n = count + 2;
        if (_points.Length < n)
            Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
        var pts = _points;
        pts[0] = start;
        for (var k = 0; k < count; k++)
            pts[k + 1] = grid.CellCenter(_cells[k]);
        pts[n - 1] = end;

        // Greedy: from each turn, on to the farthest point of the chain still in wide sight, found by doubling the
        // stride and then halving it (a few line tests per turn instead of one per cell).
        var turns = 0;
        var anchor = start;
        var at = 0;
        while (at + 1 < n - 1 && !grid.IsSegmentWide(anchor, end, areaMask))
        {
            var lo = at + 1; // the next point of the chain: one step away, seen by construction
            var hi = n - 1; // the end: not in sight
            for (var stride = 1; lo + stride < hi; stride *= 2)
            {
                if (!grid.IsSegmentWide(anchor, pts[lo + stride], areaMask))
                {
                    hi = lo + stride;
                    break;
                }
                lo += stride;
            }
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (grid.IsSegmentWide(anchor, pts[mid], areaMask))
                    lo = mid;
                else
                    hi = mid;
            }
            anchor = pts[lo];
            at = lo;
            pts[turns++] = anchor; // turns never outrun the chain index, so the front of the array is free to reuse
        }

        // Each turn sits on a cell centre of one of many equally short cell paths. Pull the string: slide every
        // turn along the leg after it as far as the one before still sees it, then along the leg before it as far
        // as the one after still sees it, and drop it when its neighbours see each other. Every move shortens the
        // path and keeps both legs wide, so a few rounds bring the turns onto the corners they wrap.
        for (var round = 0; round < PullRounds; round++)
        {
            var prev = start;
            var kept = 0;
            for (var k = 0; k < turns; k++)
            {
                var next = k + 1 < turns ? pts[k + 1] : end;
                if (grid.IsSegmentWide(prev, next, areaMask) || OnTheWay(prev, pts[k], next))
                    continue; // the legs join (a run of steps along one line of a narrow passage is one leg)
                var p = pts[k];
                if (grid.IsSegmentWide(prev, p, areaMask) && grid.IsSegmentWide(p, next, areaMask))
                {
                    p = Slide(prev, p, next, areaMask); // along p → next, seen from prev
                    p = Slide(next, p, prev, areaMask); // along p → prev, seen from next
                }
                pts[kept++] = p;
                prev = p;
            }
            turns = kept;
        }
        for (var k = 0; k < turns; k++)
            path.Corners.Add(new Vector3(pts[k].X, grid.HeightAt(pts[k].X, pts[k].Y), pts[k].Y));
    }

    private const int PullRounds = 2;

    /// <summary>True when <paramref name="p"/> lies on the segment from <paramref name="a"/> to <paramref name="b"/>: dropping it changes no point of the path.</summary>
    private static bool OnTheWay(Vector2 a, Vector2 p, Vector2 b)
    {
        var ab = b - a;
        var ap = p - a;
        var cross = ab.X * ap.Y - ab.Y * ap.X;
        var along = Vector2.Dot(ap, ab);
        return MathF.Abs(cross) <= 1e-5f * ab.LengthSquared() && along >= 0f && along <= ab.LengthSquared();
    }

    private const int SlideSteps = 5;

    /// <summary>The point farthest along the leg from <paramref name="p"/> to <paramref name="to"/> that <paramref name="from"/> still sees by the wide test.</summary>
    private Vector2 Slide(Vector2 from, Vector2 p, Vector2 to, int areaMask)
    {
        var grid = _grid;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < SlideSteps; i++)
        {
            var t = 0.5f * (lo + hi);
            if (grid.IsSegmentWide(from, p + (to - p) * t, areaMask))
                lo = t;
            else
                hi = t;
        }
        return lo > 0f ? p + (to - p) * lo : p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        SiftUp(_heapCount++, node, key);
    }

    /// <summary>Puts <paramref name="node"/> with <paramref name="key"/> at slot <paramref name="i"/> and moves it up to its place.</summary>
    private void SiftUp(int i, int node, float key)
    {
        var nodes = _heapNode;
        var keys = _heapKey;
        var index = _heapIndex;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (keys[parent] <= key)
                break;
            nodes[i] = nodes[parent];
            keys[i] = keys[parent];
            index[nodes[i]] = i;
            i = parent;
        }
        nodes[i] = node;
        keys[i] = key;
        index[node] = i;
    }

    private int Pop()
    {
        var nodes = _heapNode;
        var keys = _heapKey;
        var index = _heapIndex;
        var top = nodes[0];
        var count = --_heapCount;
        if (count == 0)
            return top;
        var node = nodes[count];
        var key = keys[count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= key)
                break;
            nodes[i] = nodes[child];
            keys[i] = keys[child];
            index[nodes[i]] = i;
            i = child;
        }
        nodes[i] = node;
        keys[i] = key;
        index[node] = i;
        return top;
    }
}
