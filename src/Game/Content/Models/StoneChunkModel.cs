// StoneChunkModel: the broken stones that walls are stacked from and towers fall apart into. Each is a
// block with its corners knocked off, some shallow, one or two deep, and its faces a little out of true,
// so stacked in a wall they read as rough masonry and flying loose as rubble. A handful of shapes, each
// in its own grey, are enough: every chunk repeats one of them, so chunks still draw instanced. Every
// stone lies inside the chunk's collider box, touching it on each side, so what is seen is what collides.
// Small on screen (below RoughPixelsPerUnit) a stone draws as its rough stand-in: the same block with
// only its deep breaks, in 16 or 20 triangles instead of 56.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class StoneChunkModel
{
    /// <summary>The box every stone fills: the chunk's collider, before the chunk's own scale.</summary>
    public static readonly Vector3 Size = new(0.95f, 0.86f, 0.95f);

    private static readonly Color[] Tones =
    [
        BlockOutMeshes.Stone,
        BlockOutMeshes.StoneDark,
        BlockOutMeshes.Stone.Shade(0.92f),
        Color.FromHex(0xB3AEA6),
        Color.FromHex(0xA2A6B2),
        BlockOutMeshes.StoneDark.Shade(1.08f),
    ];

    /// <summary>The stone shapes, one per tone; neighbours in the list differ in both shape and grey.</summary>
    public static Mesh[] BuildSet()
    {
        var set = new Mesh[Tones.Length];
        for (var i = 0; i < set.Length; i++)
            set[i] = Build(i, Tones[i]);
        return set;
    }

    /// <summary>Below this many pixels per world unit (a stone under about 24 pixels across) the rough stand-in is drawn.</summary>
    public const float RoughPixelsPerUnit = 25f;

    /// <summary>
    /// Stone number <paramref name="variant"/>: the same number always gives the same stone. Its
    /// stand-in for a small stone on screen keeps only the deep breaks, the shallow chips of a pixel or
    /// two left as plain corners, in well under half the triangles.
    /// </summary>
    public static Mesh Build(int variant, Color tone)
    {
        var stone = Build(variant, tone, rough: false);
        stone.LowDetail = Build(variant, tone, rough: true);
        stone.LowDetailBelow = RoughPixelsPerUnit;
        return stone;
    }

    private static Mesh Build(int variant, Color tone, bool rough)
    {
        var half = Size / 2f;
        var least = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        // Three points per corner, one along each of its edges: how far in they sit is how much of the
        // corner broke off. Each point then settles a little towards the middle, so no face stays flat.
        var points = new Vector3[8, 3];
        var deep = (int)(ShapeHash.Value(variant, 1) * 8f);
        var deep2 = (int)(ShapeHash.Value(variant, 2) * 8f);
        Span<bool> broken = stackalloc bool[8];
        for (var c = 0; c < 8; c++)
        {
            var corner = Corner(c) * half;
            var isDeep = c == deep || (c == deep2 && variant % 2 == 0);
            broken[c] = isDeep || !rough;
            if (!broken[c])
            {
                // A whole corner: its three points are one, settled as the first of them would be.
                var whole = corner * ShapeHash.Range(variant * 24 + c * 3, 7, 0.9f, 1f);
                for (var axis = 0; axis < 3; axis++)
                    points[c, axis] = whole;
                continue;
            }
            var cut = least * (c == deep ? ShapeHash.Range(variant * 8 + c, 3, 0.55f, 0.8f)
                : isDeep ? ShapeHash.Range(variant * 8 + c, 4, 0.4f, 0.6f)
                : ShapeHash.Range(variant * 8 + c, 5, 0.1f, 0.3f));
            for (var axis = 0; axis < 3; axis++)
            {
                var p = corner;
                // At most 0.7 of the way to the edge's middle, so the two cuts on one edge never cross.
                var along = MathF.Min(cut * ShapeHash.Range(variant * 24 + c * 3 + axis, 6, 0.7f, 1.3f), half[axis] * 0.7f);
                p[axis] -= MathF.Sign(corner[axis]) * along;
                points[c, axis] = p * ShapeHash.Range(variant * 24 + c * 3 + axis, 7, 0.9f, 1f);
            }
        }
        var b = new MeshBuilder();
        for (var c = 0; c < 8; c++)
        {
            if (broken[c])
                b.AddTriangleFacing(points[c, 0], points[c, 1], points[c, 2], Corner(c), Face(tone, variant, 10 + c));
        }
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                AddFace(b, points, axis, side, Face(tone, variant, axis * 2 + (side > 0f ? 1 : 0)), rough);
        }
        var mesh = b.ToMesh(rough ? $"Stone {variant} rough" : $"Stone {variant}");
        Fit(mesh);
        return mesh;
    }

    /// <summary>
    /// One side of the block: the eight points its four corners leave on it, fanned from their middle;
    /// rough, the points of whole corners counted once and the face fanned from its first point.
    /// </summary>
    private static void AddFace(MeshBuilder b, Vector3[,] points, int axis, float side, Color color, bool rough)
    {
        Span<Vector3> ring = stackalloc Vector3[8];
        var n = 0;
        for (var c = 0; c < 8; c++)
        {
            if (MathF.Sign(Corner(c)[axis]) != side)
                continue;
            for (var other = 0; other < 3; other++)
            {
                if (other != axis)
                    ring[n++] = points[c, other];
            }
        }
        var middle = Vector3.Zero;
        foreach (var p in ring)
            middle += p;
        middle /= 8f;
        // Go round the face in order of angle about its middle.
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        Span<float> angle = stackalloc float[8];
        for (var i = 0; i < 8; i++)
            angle[i] = MathF.Atan2(ring[i][v] - middle[v], ring[i][u] - middle[u]);
        angle.Sort(ring);
        var outward = Vector3.Zero;
        outward[axis] = side;
        if (!rough)
        {
            for (var i = 0; i < 8; i++)
                b.AddTriangleFacing(middle, ring[i], ring[(i + 1) % 8], outward, color);
            return;
        }
        // A whole corner's two points on this face are the same point, and sort side by side.
        var m = 0;
        for (var i = 0; i < 8; i++)
        {
            if (m == 0 || ring[i] != ring[m - 1])
                ring[m++] = ring[i];
        }
        if (m > 1 && ring[m - 1] == ring[0])
            m--;
        for (var i = 1; i + 1 < m; i++)
            b.AddTriangleFacing(ring[0], ring[i], ring[i + 1], outward, color);
    }

    /// <summary>Stretches the stone to touch the collider box on every side and centres it there.</summary>
    private static void Fit(Mesh mesh)
    {
        var v = mesh.Vertices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        var stretch = Size / (max - min);
        for (var i = 0; i < v.Length; i++)
            v[i] = (v[i] - centre) * stretch;
        mesh.SetGeometry(v, mesh.Triangles, null, mesh.Uvs, mesh.Colors);
        mesh.RecalculateNormals();
    }

    private static Vector3 Corner(int c) => new((c & 1) == 0 ? -1f : 1f, (c & 2) == 0 ? -1f : 1f, (c & 4) == 0 ? -1f : 1f);

    private static Color Face(Color tone, int variant, int face) => tone.Shade(ShapeHash.Range(variant * 32 + face, 9, 0.95f, 1.04f));
}
