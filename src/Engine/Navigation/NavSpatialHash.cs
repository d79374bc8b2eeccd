// NavSpatialHash: a uniform bucket grid over the agents' positions, rebuilt every step by counting sort
// (two passes, no allocation once grown), answering "the k nearest others within r" for avoidance.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

internal sealed class NavSpatialHash
{
    private int[] _start = new int[1];
    private int[] _cursor = [];
    private int[] _items = [];
    private int[] _bucketOf = [];
    private Vector2 _origin;
    private float _inv;
    private int _w;
    private int _d;

    public void Build(ReadOnlySpan<Vector2> positions, Vector2 origin, Vector2 size, float bucketSize)
    {
        _origin = origin;
        _inv = 1f / bucketSize;
        _w = Math.Max(1, (int)MathF.Ceiling(size.X * _inv));
        _d = Math.Max(1, (int)MathF.Ceiling(size.Y * _inv));
        var buckets = _w * _d;
        if (_start.Length < buckets + 1)
        {
            _start = new int[buckets + 1];
            _cursor = new int[buckets];
        }
        if (_items.Length < positions.Length)
        {
            _items = new int[Math.Max(positions.Length, _items.Length * 2)];
            _bucketOf = new int[_items.Length];
        }
        Array.Clear(_start, 0, buckets + 1);
        for (var i = 0; i < positions.Length; i++)
        {
            var b = BucketOf(positions[i]);
            _bucketOf[i] = b;
            _start[b + 1]++;
        }
        for (var b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
            _cursor[b] = _start[b];
        }
        // Each bucket lists its agents in index order.
        for (var i = 0; i < positions.Length; i++)
            _items[_cursor[_bucketOf[i]]++] = i;
    }

    private int BucketOf(Vector2 p)
    {
        var bx = Math.Clamp((int)((p.X - _origin.X) * _inv), 0, _w - 1);
        var bz = Math.Clamp((int)((p.Y - _origin.Y) * _inv), 0, _d - 1);
        return bz * _w + bx;
    }

    /// <summary>Up to <c>found.Length</c> other items within <paramref name="radius"/> of item <paramref name="self"/>, nearest first.</summary>
    public int Nearest(ReadOnlySpan<Vector2> positions, int self, float radius, Span<int> found, Span<float> dist2)
    {
        var p = positions[self];
        var r2 = radius * radius;
        var x0 = Math.Clamp((int)((p.X - radius - _origin.X) * _inv), 0, _w - 1);
        var x1 = Math.Clamp((int)((p.X + radius - _origin.X) * _inv), 0, _w - 1);
        var z0 = Math.Clamp((int)((p.Y - radius - _origin.Y) * _inv), 0, _d - 1);
        var z1 = Math.Clamp((int)((p.Y + radius - _origin.Y) * _inv), 0, _d - 1);
        var count = 0;
        var cap = found.Length;
        for (var bz = z0; bz <= z1; bz++)
        {
            for (var bx = x0; bx <= x1; bx++)
            {
                var b = bz * _w + bx;
                for (var k = _start[b]; k < _start[b + 1]; k++)
                {
                    var j = _items[k];
                    if (j == self)
                        continue;
                    var d2 = Vector2.DistanceSquared(p, positions[j]);
                    if (d2 >= r2 || (count == cap && d2 >= dist2[cap - 1]))
                        continue;
                    // Insert in distance order, dropping the farthest when full.
                    var at = count < cap ? count++ : cap - 1;
                    while (at > 0 && dist2[at - 1] > d2)
                    {
                        dist2[at] = dist2[at - 1];
                        found[at] = found[at - 1];
                        at--;
                    }
                    dist2[at] = d2;
                    found[at] = j;
                }
            }
        }
        return count;
    }
}
