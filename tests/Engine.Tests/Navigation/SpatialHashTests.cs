// The crowd's spatial hash: its ring search must give exactly what a scan of every agent gives (the k
// nearest within the radius, nearest first, equal distances by index), for sparse and packed crowds,
// agents on bucket edges, at the field's border and in exact ties.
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
        hash.Build(positions, _origin, _size, bucket);
        var found = new int[k];
        var dist2 = new float[k];
        for (var self = 0; self < count; self++)
        {
            var n = hash.Nearest(positions, self, 3f, found, dist2);
            var expected = BruteForce(positions, self, 3f, k);
            Assert.Equal(expected, found[..n]);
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
