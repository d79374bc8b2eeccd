// The crowd's spatial hash: its ring search must give exactly what a scan of every agent gives (the k
// nearest within the radius, nearest first, equal distances by index), for sparse and packed crowds,
// agents on bucket edges, at the field's border and in exact ties, and again after each rebuild.
using System.Numerics;
using SiegeTide.Engine.Navigation;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class SpatialHashTests
{
    private static readonly Vector2 _origin = new(-5f, -5f);
    private static readonly Vector2 _size = new(40f, 30f);

    [Theory]
    [InlineData(200, 0.3f, 4, 1f)] // a dense pack: the first ring holds the answer
    [InlineData(60, 30f, 4, 1f)] // sparse: some find fewer than k
    [InlineData(300, 4f, 16, 1f)] // many neighbours, several rings
    [InlineData(120, 2f, 4, 3f)] // buckets as large as the radius
    [InlineData(30, 2f, 4, 1f)] // a level's few soldiers: each looks at every other
    public void Ring_search_matches_a_scan_of_every_agent(int count, float spread, int k, float bucket)
    {
        var rng = new Random(count * 31 + k);
        var positions = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Clumps round a few centres, some on bucket edges and the field's border, some on a lattice (ties).
            positions[i] = (i % 7) switch
            {
                0 => new Vector2(MathF.Round(rng.NextSingle() * 10f), MathF.Round(rng.NextSingle() * 10f)),
                1 => _origin + new Vector2(rng.NextSingle() * _size.X, 0f),
                2 => new Vector2(3f + (i % 5) * 0.5f, 4f + (i / 5 % 5) * 0.5f),
                _ => new Vector2(10f, 8f) + (new Vector2(rng.NextSingle(), rng.NextSingle()) - new Vector2(0.5f)) * spread * 10f,
            };
            positions[i] = Vector2.Clamp(positions[i], _origin, _origin + _size);
        }
        var hash = new NavSpatialHash();
        var found = new int[k];
        var dist2 = new float[k];
        // One hash rebuilt as the crowd moves, thins out and changes field: nothing of an earlier build may linger.
        for (var build = 0; build < 4; build++)
        {
            var size = build == 2 ? _size * 0.5f : _size;
            var n = build == 3 ? count / 3 : count;
            var now = positions[..n];
            hash.Build(now, _origin, size, bucket);
            for (var self = 0; self < n; self++)
            {
                var m = hash.Nearest(now, self, 3f, found, dist2);
                Assert.Equal(BruteForce(now, self, 3f, k), found[..m]);
            }
            for (var i = 0; i < count; i++)
                positions[i] = Vector2.Clamp(positions[i] + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 6f, _origin, _origin + _size * 0.5f);
        }
    }

    private static int[] BruteForce(Vector2[] positions, int self, float radius, int k)
    {
        var list = new List<(float D2, int J)>();
        for (var j = 0; j < positions.Length; j++)
        {
            var d2 = Vector2.DistanceSquared(positions[self], positions[j]);
            if (j != self && d2 < radius * radius)
                list.Add((d2, j));
        }
        list.Sort();
        return list.Take(k).Select(e => e.J).ToArray();
    }
}
