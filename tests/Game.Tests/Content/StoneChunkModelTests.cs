// Broken stones: each is a closed, outward-facing solid that fills the chunk's collider box to its
// sides, with corners knocked off but still a block; no two in the set are the same. So is each one's
// rough stand-in for a small stone on screen, in fewer triangles.
using SiegeTide.Game.Content.Models;
using System.Numerics;

namespace SiegeTide.Game.Tests.Content;

public sealed class StoneChunkModelTests
{
    [Fact]
    public void Every_stone_is_a_closed_outward_solid_filling_the_collider_box_to_its_sides()
    {
        var box = StoneChunkModel.Size;
        var volumes = new List<float>();
        var stones = StoneChunkModel.BuildSet();
        foreach (var near in stones)
        {
            var rough = near.ForPixelsPerUnit(StoneChunkModel.RoughPixelsPerUnit - 1f);
            Assert.NotSame(near, rough);
            Assert.Same(near, near.ForPixelsPerUnit(StoneChunkModel.RoughPixelsPerUnit));
            Assert.True(rough.TriangleCount * 2 < near.TriangleCount, $"{rough.Name}: {rough.TriangleCount} triangles against {near.TriangleCount}");
            Assert.True(rough.TriangleCount >= 14, $"{rough.Name} keeps a deep break or two");
        }
        foreach (var stone in stones.Concat(stones.Select(s => s.LowDetail!)))
        {
            Assert.Equal(box.X, stone.Bounds.Size.X, 3);
            Assert.Equal(box.Y, stone.Bounds.Size.Y, 3);
            Assert.Equal(box.Z, stone.Bounds.Size.Z, 3);
            Assert.Equal(0f, stone.Bounds.Center.Length(), 3);

            // Closed: every edge, taken in its triangle's winding, is met once the other way round by a neighbour.
            var v = stone.Vertices;
            var t = stone.Triangles;
            var edges = new Dictionary<(Vector3, Vector3), int>();
            var volume = 0f;
            for (var i = 0; i < t.Length; i += 3)
            {
                Vector3 a = Snap(v[t[i]]), b = Snap(v[t[i + 1]]), c = Snap(v[t[i + 2]]);
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                    edges[e] = edges.GetValueOrDefault(e) + 1;
                Assert.True(Vector3.Dot(stone.Normals[t[i]], (a + b + c) / 3f) > 0f, $"{stone.Name}: a face turns inwards");
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            }
            foreach (var ((from, to), n) in edges)
                Assert.True(n == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{stone.Name}: edge {from}–{to} is open or doubled");
            Assert.InRange(volume / (box.X * box.Y * box.Z), 0.6f, 0.95f);
            volumes.Add(volume);
        }
        Assert.True(volumes.Count >= 8, "a handful of stones at least");
        volumes = volumes[..stones.Length];
        volumes.Sort();
        for (var i = 1; i < volumes.Count; i++)
            Assert.True(volumes[i] - volumes[i - 1] > 1e-4f, "two stones of the set are alike");
    }

    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
}
