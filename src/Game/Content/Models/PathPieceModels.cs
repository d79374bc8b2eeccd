// PathPieceModels: the short source pieces that level paths repeat along their curves: a paved road with
// kerbs, a wooden post-and-rail fence and a low wall of coursed stone, each 2 m long along +Z from z = 0.
// Each piece is centred across (x) and up (y) on the path line, because the path's box collider is centred
// there too; the level lifts the line by HalfHeight so the piece stands on the ground. Every vertex position
// along the piece is a slice the path bends at, so pieces are cut every quarter or half metre: a curved road
// stays smooth. Colours are vertex colours under the one white scenery material; uvs are planar (across and
// along on tops, along and up on sides), one tile per piece.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

/// <summary>A path's source piece: its mesh, how far the path line sits above the ground, and its collider height.</summary>
internal readonly record struct PathPieceModel(Mesh Mesh, float HalfHeight, float ColliderHeight);

internal static class PathPieceModels
{
    public const float Length = 2f;

    public const float RoadWidth = 4f;
    public const float RoadThickness = 0.12f;
    private const float KerbWidth = 0.28f;
    private const float KerbRise = 0.05f;

    public const float FenceHeight = 1.1f;
    private const float PostSize = 0.14f;

    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.6f;

    public static readonly Color Dirt = Color.FromHex(0xC8A874);
    public static readonly Color Paving = Color.FromHex(0xB9AE9A);
    public static readonly Color Kerb = Color.FromHex(0x9C9A96);

    public static PathPieceModel Build(LevelLayout.PathPiece piece) => piece switch
    {
        LevelLayout.PathPiece.Road => Road(),
        LevelLayout.PathPiece.Fence => Fence(),
        LevelLayout.PathPiece.LowWall => LowWall(),
        _ => throw new ArgumentOutOfRangeException(nameof(piece), piece, "No model for this path piece."),
    };

    /// <summary>
    /// A paved road 4 m wide: rows of flagstones, staggered, in sandy stone tones over a packed-dirt bed, between
    /// two kerbs a hand higher. Soldiers walk on the paving, so its collider's top is the paving, not the kerbs.
    /// </summary>
    public static PathPieceModel Road()
    {
        var b = new Builder(RoadWidth, RoadThickness + KerbRise, Length);
        var inner = RoadWidth / 2f - KerbWidth;
        // The dirt bed under the flags shows in the seams between them.
        b.Box(new Vector3(-inner, 0f, 0f), new Vector3(inner, RoadThickness - 0.015f, Length), Dirt, ends: true);
        const int rows = 4;
        const float seam = 0.035f;
        var rowLength = Length / rows;
        for (var r = 0; r < rows; r++)
        {
            // Alternate rows split across in three and in four, so the joints never line up.
            var cols = r % 2 == 0 ? 3 : 4;
            var colWidth = 2f * inner / cols;
            for (var c = 0; c < cols; c++)
            {
                var x0 = -inner + c * colWidth + seam * 0.5f;
                var x1 = x0 + colWidth - seam;
                var z0 = r * rowLength + seam * 0.5f;
                var z1 = z0 + rowLength - seam;
                // Each flag its own slight tilt of tone, and a few a touch higher than the rest.
                var n = r * 7 + c;
                var tone = Paving.Shade(ShapeHash.Range(n, 31, 0.88f, 1.06f));
                var top = RoadThickness - ShapeHash.Range(n, 32, 0f, 0.012f);
                b.Slab(x0, x1, z0, z1, RoadThickness - 0.03f, top, tone);
            }
        }
        // Kerbs: two stones a side per piece, a little darker than the paving.
        for (var side = -1; side <= 1; side += 2)
        {
            var xa = side * inner;
            var xb = side * RoadWidth / 2f;
            for (var k = 0; k < 2; k++)
            {
                var tone = Kerb.Shade(ShapeHash.Range(k + side * 5, 33, 0.92f, 1.05f));
                b.Box(new Vector3(MathF.Min(xa, xb), 0f, k * 1f), new Vector3(MathF.Max(xa, xb), RoadThickness + KerbRise, k * 1f + 1f), tone, ends: true);
            }
        }
        // The collider's box is centred on the path line: twice the paving's height above the line puts its top on the paving.
        var paving = RoadThickness - b.HalfHeight;
        return new PathPieceModel(b.ToMesh("Road Piece"), b.HalfHeight, 2f * paving);
    }

    /// <summary>A post-and-rail fence 1.1 m high: a capped post at each end and two rails between them.</summary>
    public static PathPieceModel Fence()
    {
        var b = new Builder(PostSize, FenceHeight, Length);
        var wood = BlockOutMeshes.Wood;
        var dark = BlockOutMeshes.WoodDark;
        var h = PostSize / 2f;
        var capStart = FenceHeight - 0.1f;
        foreach (var z0 in new[] { 0f, Length - PostSize })
        {
            b.Box(new Vector3(-h, 0f, z0), new Vector3(h, capStart, z0 + PostSize), dark, ends: true);
            b.Cap(-h, h, z0, z0 + PostSize, capStart, FenceHeight, dark.Shade(0.9f));
        }
        // Rails a little thinner than the posts, cut every half metre so they bend with the path.
        const float railHalf = 0.035f;
        const float railHeight = 0.1f;
        float[] cuts = [PostSize, 0.5f, 1f, 1.5f, Length - PostSize];
        foreach (var y in new[] { 0.42f, 0.8f })
        {
            for (var k = 0; k + 1 < cuts.Length; k++)
                b.Box(new Vector3(-railHalf, y, cuts[k]), new Vector3(railHalf, y + railHeight, cuts[k + 1]), wood, ends: false);
        }
        return new PathPieceModel(b.ToMesh("Fence Piece"), b.HalfHeight, FenceHeight);
    }

    /// <summary>A low wall 0.9 m high and 0.6 m thick: three courses of staggered stones on a mortar core, under a capping.</summary>
    public static PathPieceModel LowWall()
    {
        // The capping overhangs the face by 3 cm a side: that is the piece's full width.
        const float overhang = 0.03f;
        var b = new Builder(WallThickness + 2f * overhang, WallHeight, Length);
        var half = WallThickness / 2f;
        const float capHeight = 0.08f;
        const float gap = 0.025f;
        var courseTop = WallHeight - capHeight;
        // The mortar core, set back a little so the stones stand proud of it.
        b.Box(new Vector3(-half + 0.03f, 0f, 0f), new Vector3(half - 0.03f, courseTop, Length), BlockOutMeshes.StoneDark.Shade(0.8f), ends: true);
        const int courses = 3;
        var courseHeight = courseTop / courses;
        for (var c = 0; c < courses; c++)
        {
            // Odd courses start with a half stone, so joints alternate course by course.
            var joints = c % 2 == 0 ? new[] { 0f, 0.5f, 1f, 1.5f, 2f } : new[] { 0f, 0.25f, 0.75f, 1.25f, 1.75f, 2f };
            for (var j = 0; j + 1 < joints.Length; j++)
            {
                var n = c * 11 + j;
                var tone = Color.Lerp(BlockOutMeshes.Stone, BlockOutMeshes.StoneDark, ShapeHash.Range(n, 41, 0f, 0.55f));
                // Stones stand a few centimetres in or out of the face, for a hand-laid look.
                var out1 = ShapeHash.Range(n, 42, -0.015f, 0.015f);
                var z0 = joints[j] + (j == 0 ? 0f : gap * 0.5f);
                var z1 = joints[j + 1] - (j + 2 == joints.Length ? 0f : gap * 0.5f);
                var y0 = c * courseHeight + (c == 0 ? 0f : gap * 0.5f);
                var y1 = (c + 1) * courseHeight - gap * 0.5f;
                b.Box(new Vector3(-half - out1, y0, z0), new Vector3(half + out1, y1, z1), tone, ends: false);
            }
        }
        // Capping slabs half a metre long, alternately lighter and darker.
        for (var k = 0; k < 4; k++)
            b.Box(new Vector3(-half - overhang, courseTop, k * 0.5f), new Vector3(half + overhang, WallHeight, (k + 1) * 0.5f), BlockOutMeshes.Stone.Shade(k % 2 == 0 ? 1.08f : 1.01f), ends: true);
        return new PathPieceModel(b.ToMesh("Low Wall Piece"), b.HalfHeight, WallHeight);
    }

    /// <summary>
    /// Faces of one piece given from its base (y = 0 on the ground) and lowered by half the piece's height as
    /// they are added; uvs are planar over the piece's extent.
    /// </summary>
    private sealed class Builder(float width, float height, float length)
    {
        private readonly MeshBuilder m_b = new();

        public float HalfHeight { get; } = height / 2f;

        /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>, without its bottom; its two end faces only when asked.</summary>
        public void Box(Vector3 min, Vector3 max, Color color, bool ends)
        {
            var (x0, y0, z0) = (min.X, min.Y, min.Z);
            var (x1, y1, z1) = (max.X, max.Y, max.Z);
            Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, color);
            Quad(new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1), -Vector3.UnitX, color.Shade(0.96f));
            Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, color.Shade(0.96f));
            if (!ends)
                return;
            Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, color.Shade(0.92f));
            Quad(new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitZ, color.Shade(0.92f));
        }

        /// <summary>A flagstone: a top at <paramref name="top"/> and four short sides down to <paramref name="bottom"/>.</summary>
        public void Slab(float x0, float x1, float z0, float z1, float bottom, float top, Color color)
        {
            Box(new Vector3(x0, bottom, z0), new Vector3(x1, top, z1), color, ends: true);
        }

        /// <summary>A four-sided pyramid cap over the rectangle, from <paramref name="y0"/> up to a point at <paramref name="y1"/>.</summary>
        public void Cap(float x0, float x1, float z0, float z1, float y0, float y1, Color color)
        {
            var tip = new Vector3((x0 + x1) / 2f, y1, (z0 + z1) / 2f);
            Vector3[] c = [new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)];
            for (var i = 0; i < 4; i++)
            {
                var a = c[i];
                var d = c[(i + 1) % 4];
                var outward = (a + d) / 2f - new Vector3(tip.X, y0, tip.Z);
                Triangle(a, d, tip, outward + Vector3.UnitY * 0.1f, color);
            }
        }

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
                (b, d) = (d, b);
            m_b.AddTriangle(Lower(a), Lower(b), Lower(c), color, Uv(a, outward), Uv(b, outward), Uv(c, outward));
            m_b.AddTriangle(Lower(a), Lower(c), Lower(d), color, Uv(a, outward), Uv(c, outward), Uv(d, outward));
        }

        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
                (b, c) = (c, b);
            m_b.AddTriangle(Lower(a), Lower(b), Lower(c), color, Uv(a, outward), Uv(b, outward), Uv(c, outward));
        }

        private Vector3 Lower(Vector3 p) => p with { Y = p.Y - HalfHeight };

        // Tops: across and along; sides facing across: along and up; ends: across and up.
        private Vector2 Uv(Vector3 p, Vector3 outward)
        {
            var u = p.X / width + 0.5f;
            var v = p.Z / length;
            var w = p.Y / height;
            if (MathF.Abs(outward.X) > MathF.Abs(outward.Y) && MathF.Abs(outward.X) > MathF.Abs(outward.Z))
                return new Vector2(v, w);
            if (MathF.Abs(outward.Z) > MathF.Abs(outward.Y))
                return new Vector2(u, w);
            return new Vector2(u, v);
        }

        public Mesh ToMesh(string name) => m_b.ToMesh(name);
    }
}
