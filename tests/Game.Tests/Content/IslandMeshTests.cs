// Island ground: the grass top covers the whole inside of the shore without holes or overlaps, its
// triangles stay near one size (no fan of slivers), its bumps stay small, and the patches where
// buildings stand are level.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Tests.Content;

public sealed class IslandMeshTests
{
    private const float Radius = 26f;
    private const float Height = 1.4f;

    private static readonly IslandMesh.FlatPatch _castle = new(0f, 6f, 5.5f);
    private static readonly IslandMesh.FlatPatch _tower = new(9f, 0f, 1.9f);

    private static readonly Mesh _island = IslandMesh.Build(Radius, Height, [_castle, _tower]);

    // A deep bay at −Z and a long lobe at +X: the shapes an outline makes that a circle never does.
    private static readonly IslandShape _bayed = new(Radius, [1.1f, 1.3f, 0.9f, 0.58f, 0.6f, 1f]);
    private static readonly Mesh _bayedIsland = IslandMesh.Build(_bayed, Height, [_castle, _tower]);

    [Fact]
    public void Every_point_inside_the_grass_is_under_exactly_one_upward_triangle_at_a_gentle_height()
    {
        var worst = 0f;
        for (var x = -Radius; x <= Radius; x += 0.37f)
        {
            for (var z = -Radius; z <= Radius; z += 0.41f)
            {
                var a = MathF.Atan2(x, z);
                if (new Vector2(x, z).Length() > BlockOutMeshes.ShoreRadius(a, Radius) * 0.84f)
                    continue;
                var (count, y) = Cover(_island, x, z);
                Assert.True(count == 1, $"({x:0.00}, {z:0.00}) lies under {count} grass triangles");
                worst = MathF.Max(worst, MathF.Abs(y - (Height + IslandMesh.TopLift)));
            }
        }
        Assert.InRange(worst, 0.02f, IslandMesh.Bumpiness + IslandMesh.TopLift + 0.01f);
    }

    [Fact]
    public void An_outlined_island_covers_its_own_outline_once_and_its_shore_and_foam_follow_it()
    {
        for (var x = -40f; x <= 40f; x += 0.53f)
        {
            for (var z = -40f; z <= 40f; z += 0.59f)
            {
                var reach = _bayed.Reach(x, z);
                if (reach > 0.84f && reach < 0.87f)
                    continue; // the grass edge itself
                var (count, _) = Cover(_bayedIsland, x, z);
                Assert.True(count == (reach < 0.84f ? 1 : 0), $"({x:0.00}, {z:0.00}) at {reach:0.00} of the shore lies under {count} grass triangles");
            }
        }
        // The waterline runs along the outline, not the circle.
        foreach (var p in _bayedIsland.Vertices)
        {
            if (MathF.Abs(p.Y - 0.05f) < 1e-4f)
                Assert.Equal(1f, _bayed.Reach(p.X, p.Z), 3);
        }
        // The sea's first vertex beyond the shore lies close to it on every bearing, deep in the bay too, and
        // the foam mark is full at the shore and fades out to sea.
        var sea = BlockOutMeshes.Sea(_bayed, 420f, 16f);
        var firstOut = new Dictionary<int, (float Beyond, float Mark)>();
        for (var v = 0; v < sea.Vertices.Length; v++)
        {
            var p = sea.Vertices[v];
            var a = MathF.Atan2(p.X, p.Z);
            var beyond = new Vector2(p.X, p.Z).Length() - _bayed.ShoreRadius(a);
            var bearing = (int)MathF.Round(a * 1000f);
            if (beyond >= 0f && (!firstOut.TryGetValue(bearing, out var best) || beyond < best.Beyond))
                firstOut[bearing] = (beyond, sea.Colors[v].A);
        }
        Assert.True(firstOut.Count >= 96);
        foreach (var (bearing, (beyond, mark)) in firstOut)
        {
            Assert.True(beyond < 2f, $"the sea at {bearing / 1000f * 180f / MathF.PI:0}° starts {beyond:0.0} m off the shore");
            Assert.True(mark > 0.85f, $"the foam at {bearing / 1000f * 180f / MathF.PI:0}° is {mark:0.00}");
        }
    }

    [Fact]
    public void Grass_triangles_are_of_similar_size_with_no_slivers()
    {
        var v = _island.Vertices;
        var t = _island.Triangles;
        var grass = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 p0 = v[t[i]], p1 = v[t[i + 1]], p2 = v[t[i + 2]];
            if (MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) < Height - 0.01f)
                continue;
            grass++;
            var longest = MathF.Max(Vector3.Distance(p0, p1), MathF.Max(Vector3.Distance(p1, p2), Vector3.Distance(p2, p0)));
            var area = Vector3.Cross(p1 - p0, p2 - p0).Length() / 2f;
            Assert.InRange(longest, 0.5f, 5.5f);
            // Height over the longest side, against that of an equilateral triangle (0.87): a sliver is near 0.
            Assert.True(2f * area / (longest * longest) > 0.15f, $"sliver at {p0} {p1} {p2}");
        }
        Assert.True(grass > 200, $"only {grass} grass triangles");
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(3.5f, 8f)]
    [InlineData(9f, 0f)]
    [InlineData(10f, 1.2f)]
    public void The_ground_is_level_where_buildings_stand(float x, float z)
    {
        var (count, y) = Cover(_island, x, z);
        Assert.Equal(1, count);
        Assert.Equal(Height + IslandMesh.TopLift, y, 3);
    }

    /// <summary>How many upward-facing top triangles lie over (x, z), and the height of the last one there.</summary>
    private static (int Count, float Y) Cover(Mesh island, float x, float z)
    {
        var v = island.Vertices;
        var t = island.Triangles;
        var count = 0;
        var y = float.NaN;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) < Height - 0.01f)
                continue;
            var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            var l0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            var l1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            var l2 = 1f - l0 - l1;
            const float e = 1e-5f;
            if (l0 < -e || l1 < -e || l2 < -e)
                continue;
            // A point on a shared edge belongs to both: count it once, for the first.
            if (count > 0 && (l0 < e || l1 < e || l2 < e))
                continue;
            Assert.True(island.Normals[t[i]].Y > 0.9f, $"the grass face at {a} is steep or faces down");
            count++;
            y = l0 * a.Y + l1 * b.Y + l2 * c.Y;
        }
        return (count, y);
    }
}
