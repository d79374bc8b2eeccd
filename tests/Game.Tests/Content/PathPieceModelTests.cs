using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Tests.Content;

public sealed class PathPieceModelTests
{
    [Theory]
    [InlineData(LevelLayout.PathPiece.Road, 4f, 0.17f)]
    [InlineData(LevelLayout.PathPiece.Fence, 0.14f, 1.1f)]
    [InlineData(LevelLayout.PathPiece.LowWall, 0.66f, 0.9f)]
    public void A_piece_is_centred_on_the_path_line_faces_outwards_and_bends_in_short_slices(LevelLayout.PathPiece kind, float width, float height)
    {
        var piece = PathPieceModels.Build(kind);
        var mesh = piece.Mesh;
        var b = mesh.Bounds;
        // Centred across and up, as the path's box collider is; 2 m along from z = 0.
        Assert.Equal(-width / 2f, b.Min.X, 3);
        Assert.Equal(width / 2f, b.Max.X, 3);
        Assert.Equal(-height / 2f, b.Min.Y, 3);
        Assert.Equal(height / 2f, b.Max.Y, 3);
        Assert.Equal(height / 2f, piece.HalfHeight, 3);
        Assert.Equal((0f, PathPieceModels.Length), (b.Min.Z, b.Max.Z));
        Assert.InRange(piece.ColliderHeight, 0.01f, height);

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, mesh.Colors.Length);
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= -1e-4f and <= 1.0001f && uv.Y is >= -1e-4f and <= 1.0001f, $"uv {uv}"));
        for (var i = 0; i < t.Length; i += 3)
        {
            var (p0, p1, p2) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var c = (p0 + p1 + p2) / 3f;
            // Front faces are clockwise seen from their normal's side; faces on the outside of the piece look out.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n[t[i]]) > 0f, $"triangle {i / 3} is wound against its normal");
            if (MathF.Abs(c.Y - b.Max.Y) < 1e-4f)
                Assert.True(n[t[i]].Y > 0.99f, $"top triangle {i / 3} faces {n[t[i]]}");
            if (MathF.Abs(MathF.Abs(c.X) - b.Max.X) < 1e-4f)
                Assert.True(n[t[i]].X * MathF.Sign(c.X) > 0.99f, $"side triangle {i / 3} faces {n[t[i]]}");
        }

        // The path bends a piece only where it has vertices: no stretch of it longer than half a metre is left straight.
        var along = v.Select(p => MathF.Round(p.Z, 4)).Distinct().Order().ToArray();
        for (var i = 1; i < along.Length; i++)
            Assert.True(along[i] - along[i - 1] <= 0.5001f, $"{kind}: no slice between {along[i - 1]} and {along[i]}");
    }
}
