// Island ground: the grass top covers the whole inside of the shore without holes or overlaps, its
// triangles stay near one size (no fan of slivers), its bumps stay small, and the patches where
// buildings stand are level.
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
                var (count, y) = Cover(x, z);
                Assert.True(count == 1, $"({x:0.00}, {z:0.00}) lies under {count} grass triangles");
                worst = MathF.Max(worst, MathF.Abs(y - (Height + IslandMesh.TopLift)));
            }
        }
        Assert.InRange(worst, 0.02f, IslandMesh.Bumpiness + IslandMesh.TopLift + 0.01f);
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
        var (count, y) = Cover(x, z);
        Assert.Equal(1, count);
        Assert.Equal(Height + IslandMesh.TopLift, y, 3);
    }

    /// <summary>How many upward-facing top triangles lie over (x, z), and the height of the last one there.</summary>
    private static (int Count, float Y) Cover(float x, float z)
    {
        var v = _island.Vertices;
        var t = _island.Triangles;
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
            Assert.True(_island.Normals[t[i]].Y > 0.9f, $"the grass face at {a} is steep or faces down");
            count++;
            y = l0 * a.Y + l1 * b.Y + l2 * c.Y;
        }
        return (count, y);
    }
}
