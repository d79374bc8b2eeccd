// NavSpatialHash: a uniform bucket grid over the agents' positions, rebuilt every step by counting sort
// over the buckets in use (no allocation once grown), answering "the k nearest others within r" for avoidance.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

internal sealed class NavSpatialHash
{
    // Per bucket: where its agents start in _items and how many it holds. Only the buckets the last build
    // filled are listed in _used and cleared by the next, so a build costs the agents, not the field: an
    // island's grid has thousands of buckets and a level's crowd a few dozen agents.
    // Below this many items a look at every one costs less than the rings of buckets (a 3 m look-out over
    // 1 m buckets is 49 of them) and finds the same list: nearest by distance, then by index, has one answer.
    private const int ScanAllBelow = 48;

    private int[] _first = [];
    private int[] _count = [];
    private int[] _used = [];
    private int _usedCount;
    private int[] _items = [];
    private int[] _bucketOf = [];
    private Vector2 _origin;
    private float _inv;
    private int _w;
    private int _d;

    /// <summary>Room for <paramref name="items"/> positions, so builds up to that many allocate nothing.</summary>
    public void Reserve(int items)
    {
        if (_items.Length >= items)
            return;
        _items = new int[items];
        _bucketOf = new int[items];
        _used = new int[items];
        _usedCount = 0;
        Array.Clear(_count);
    }

    public void Build(ReadOnlySpan<Vector2> positions, Vector2 origin, Vector2 size, float bucketSize)
    {
        _origin = origin;
        _inv = 1f / bucketSize;
        var w = Math.Max(1, (int)MathF.Ceiling(size.X * _inv));
        var d = Math.Max(1, (int)MathF.Ceiling(size.Y * _inv));
        var buckets = w * d;
        if (w != _w || d != _d || _count.Length < buckets)
        {
            // Another field: its buckets are numbered afresh, so every count goes.
            if (_count.Length < buckets)
            {
                _first = new int[buckets];
                _count = new int[buckets];
            }
            else
            {
                Array.Clear(_count, 0, buckets);
            }
            _usedCount = 0;
        }
        _w = w;
        _d = d;
        for (var u = 0; u < _usedCount; u++)
            _count[_used[u]] = 0;
        _usedCount = 0;
        if (_items.Length < positions.Length)
        {
            _items = new int[Math.Max(positions.Length, _items.Length * 2)];
            _bucketOf = new int[_items.Length];
            _used = new int[_items.Length];
        }
        for (var i = 0; i < positions.Length; i++)
        {
            var b = BucketOf(positions[i]);
            _bucketOf[i] = b;
            if (_count[b]++ == 0)
                _used[_usedCount++] = b;
        }
        var next = 0;
        for (var u = 0; u < _usedCount; u++)
        {
            var b = _used[u];
            _first[b] = next;
            next += _count[b];
        }
        // Each bucket lists its agents in index order; _first runs on as the fill cursor and is set back after.
        for (var i = 0; i < positions.Length; i++)
            _items[_first[_bucketOf[i]]++] = i;
        for (var u = 0; u < _usedCount; u++)
        {
            var b = _used[u];
            _first[b] -= _count[b];
        }
    }

    private int BucketOf(Vector2 p)
    {
        var bx = Math.Clamp((int)((p.X - _origin.X) * _inv), 0, _w - 1);
        var bz = Math.Clamp((int)((p.Y - _origin.Y) * _inv), 0, _d - 1);
        return bz * _w + bx;
    }

    /// <summary>
    /// Up to <c>found.Length</c> other items within <paramref name="radius"/> of item <paramref name="self"/>,
    /// nearest first (equal distances: the lower index first). Buckets are searched in rings outwards from
    /// the item's own, and the search stops once the list is full and no bucket further out can hold
    /// anything nearer: in a dense crowd the few nearest lie in the first ring. A small crowd is simply
    /// looked through.
    /// </summary>
    public int Nearest(ReadOnlySpan<Vector2> positions, int self, float radius, Span<int> found, Span<float> dist2)
    {
        var p = positions[self];
        var r2 = radius * radius;
        if (positions.Length < ScanAllBelow)
        {
            var taken = 0;
            for (var j = 0; j < positions.Length && found.Length > 0; j++)
            {
                if (j != self)
                    taken = Offer(positions, j, p, r2, found, dist2, taken);
            }
            return taken;
        }
        var x0 = Math.Clamp((int)((p.X - radius - _origin.X) * _inv), 0, _w - 1);
        var x1 = Math.Clamp((int)((p.X + radius - _origin.X) * _inv), 0, _w - 1);
        var z0 = Math.Clamp((int)((p.Y - radius - _origin.Y) * _inv), 0, _d - 1);
        var z1 = Math.Clamp((int)((p.Y + radius - _origin.Y) * _inv), 0, _d - 1);
        var cx = Math.Clamp((int)((p.X - _origin.X) * _inv), 0, _w - 1);
        var cz = Math.Clamp((int)((p.Y - _origin.Y) * _inv), 0, _d - 1);
        var rings = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        var size = 1f / _inv;
        var count = 0;
        var cap = found.Length;
        if (cap == 0)
            return 0;
        for (var r = 0; r <= rings; r++)
        {
            if (count == cap && r > 0)
            {
                // Everything in ring r lies outside the square of the rings within it.
                var inner = MathF.Min(
                    MathF.Min(p.X - (_origin.X + (cx - r + 1) * size), _origin.X + (cx + r) * size - p.X),
                    MathF.Min(p.Y - (_origin.Y + (cz - r + 1) * size), _origin.Y + (cz + r) * size - p.Y));
                if (inner > 0f && inner * inner > dist2[cap - 1])
                    break;
            }
            for (var bz = Math.Max(cz - r, z0); bz <= Math.Min(cz + r, z1); bz++)
            {
                var edgeRow = bz == cz - r || bz == cz + r;
                var step = edgeRow ? 1 : 2 * r;
                for (var bx = cx - r; bx <= cx + r; bx += Math.Max(step, 1))
                {
                    if (bx < x0 || bx > x1)
                        continue;
                    count = Scan(positions, bz * _w + bx, self, p, r2, found, dist2, count);
                }
            }
        }
        return count;
    }

    private int Scan(ReadOnlySpan<Vector2> positions, int bucket, int self, Vector2 p, float r2, Span<int> found, Span<float> dist2, int count)
    {
        var first = _first[bucket];
        var end = first + _count[bucket];
        for (var k = first; k < end; k++)
        {
            var j = _items[k];
            if (j != self)
                count = Offer(positions, j, p, r2, found, dist2, count);
        }
        return count;
    }

    /// <summary>Takes item <paramref name="j"/> into the nearest-first list when it is within reach and nearer than the list's last.</summary>
    private static int Offer(ReadOnlySpan<Vector2> positions, int j, Vector2 p, float r2, Span<int> found, Span<float> dist2, int count)
    {
        var cap = found.Length;
        var d2 = Vector2.DistanceSquared(p, positions[j]);
        if (d2 >= r2 || (count == cap && !Before(d2, j, dist2[cap - 1], found[cap - 1])))
            return count;
        // Insert in order, dropping the last when full.
        var at = count < cap ? count++ : cap - 1;
        while (at > 0 && Before(d2, j, dist2[at - 1], found[at - 1]))
        {
            dist2[at] = dist2[at - 1];
            found[at] = found[at - 1];
            at--;
        }
        dist2[at] = d2;
        found[at] = j;
        return count;
    }

    private static bool Before(float d2, int j, float otherD2, int other) => d2 < otherD2 || (d2 == otherD2 && j < other);
}
