// Merged instances: copies of a small mesh moved into world space and packed into shared chunks. A crowd
// large enough is moved on the job threads in slices and runs over into a second chunk; every copy must
// still land whole, in order, where its transform puts it, with its indices pointing at its own corners.
using System.Numerics;
using SiegeTide.Engine.Raylib;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Tests.Rendering;

public sealed class MergedInstancesTests
{
    private static readonly Mesh _box = MeshKit.Box(new Vector3(1f, 2f, 0.5f), Color.White, new Vector3(0f, 1f, 0f));

    // Rotated, unevenly scaled and moved differently for every copy;.
    private static Matrix4x4 World(int k)
    {
        var scale = new Vector3(1f + k % 3 * 0.5f, 0.75f + k % 5 * 0.1f, 1.2f + k % 7 * 0.05f);
        var turn = Quaternion.CreateFromYawPitchRoll(k * 0.37f, k * 0.11f, k * 0.05f);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(k * 1.5f, k % 11, -k * 0.25f);
    }

    // Copies, depth only (welded by position: 8 corners a box, 24 with its normals), chunks at least, and
    // where the copies' transforms begin in the array (the renderer keeps every batch's in one array).
    public static TheoryData<int, bool, int, int> Crowds => new()
    {
        { 1, false, 1, 0 },
        { 4, true, 1, 3 },
        { 300, false, 1, 0 },   // past the job threads' threshold: moved in slices
        { 300, true, 1, 0 },
        { 300, false, 1, 57 },
        { 3000, false, 2, 0 },  // more corners than one chunk holds
        { 3000, false, 2, 1001 },
        { 9000, true, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Every_copy_lands_whole_where_its_transform_puts_it(int count, bool depthOnly, int leastChunks, int first)
    {
        // The other batches' transforms before and after this one's must not be drawn.
        var transforms = new Matrix4x4[first + count + 2];
        Array.Fill(transforms, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(1e4f, 1e4f, 1e4f)));
        for (var k = 0; k < count; k++)
            transforms[first + k] = Matrix4x4.Transpose(World(k));
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)>();
        var chunks = 0;
        using var merged = new MergedInstances
        {
            ChunkFilled = (positions, normals, indices) =>
            {
                chunks++;
                Assert.Equal(depthOnly ? 0 : positions.Length, normals.Length);
                for (var i = 0; i < indices.Length; i += 3)
                {
                    var normal = depthOnly ? Vector3.Zero : Vector3.Normalize(normals[indices[i]]);
                    triangles.Add((positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]], normal));
                }
            },
        };
        merged.BeginFrame();
        merged.Begin(default, depthOnly);
        merged.Add(_box, transforms, first, count);
        merged.Flush();

        var perCopy = _box.TriangleCount;
        Assert.Equal(count * perCopy, triangles.Count);
        Assert.True(chunks >= leastChunks, $"{chunks} chunks for {count} copies");
        var tri = _box.Triangles;
        for (var k = 0; k < count; k++)
        {
            var world = World(k);
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var t = 0; t < perCopy; t++)
            {
                var got = triangles[k * perCopy + t];
                AssertNear(Vector3.Transform(_box.Vertices[tri[3 * t]], world), got.A, k, t);
                AssertNear(Vector3.Transform(_box.Vertices[tri[3 * t + 1]], world), got.B, k, t);
                AssertNear(Vector3.Transform(_box.Vertices[tri[3 * t + 2]], world), got.C, k, t);
                if (!depthOnly)
                {
                    var expected = Vector3.Normalize(Vector3.TransformNormal(_box.Normals[tri[3 * t]], normalMatrix));
                    Assert.True(Vector3.Dot(expected, got.Normal) > 0.999f, $"copy {k}, triangle {t}: normal {got.Normal}, expected {expected}");
                }
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, int copy, int triangle) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"copy {copy}, triangle {triangle}: {actual}, expected {expected}");
}
