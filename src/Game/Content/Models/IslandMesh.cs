// IslandMesh: the island's ground: an underwater skirt, a sand shore and a grassy top, all flat-shaded.
// The top is filled with rings of nearly even triangles (each ring holds as many vertices as its length
// needs, and neighbouring rings are zipped together by angle), so no fan of long slivers meets at the
// centre. Gentle height noise and a slowly varying green give it a hand-made low-poly look; the noise
// fades out over the patches where buildings stand, so they sit on level ground. Everything is drawn
// from a hash of the vertex position, never from the game's random generator, so building the island
// leaves the level's random sequence alone and the same layout always gives the same ground.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class IslandMesh
{
    /// <summary>Greatest rise or dip of the grass from its mean height.</summary>
    public const float Bumpiness = 0.12f;

    /// <summary>Height of the grass above the island's height, away from the shore.</summary>
    public const float TopLift = 0.1f;

    /// <summary>The grass starts at this fraction of the shore radius.</summary>
    public const float GrassEdge = 0.86f;

    /// <summary>Aimed length of a triangle's side on the grass.</summary>
    private const float Spacing = 2.2f;

    /// <summary>The round footprint of something that stands on the ground (a castle, a tower, a stretch of wall): kept level, with a soft rim.</summary>
    public readonly record struct FlatPatch(float X, float Z, float Radius);

    public static Mesh Build(float radius, float height, IReadOnlyList<FlatPatch> flat, int segments = 64) =>
        Build(new IslandShape(radius), height, flat, segments);

    /// <summary>
    /// The ground of an island of any outline. The shore gets more segments where the outline reaches far out,
    /// so the grass edge's sides stay under about four metres.
    /// </summary>
    public static Mesh Build(IslandShape shape, float height, IReadOnlyList<FlatPatch> flat, int segments = 64)
    {
        segments = Math.Max(segments, (int)MathF.Ceiling(MathF.Tau * shape.MaxShoreRadius * GrassEdge / 4f));
        var b = new MeshBuilder();
        AddShore(b, shape, height, segments);
        AddTop(b, shape, height, flat, segments);
        return b.ToMesh("Island");
    }

    /// <summary>
    /// The grass height at (x, z) for a point inside the grass edge: the lift rises from the edge's height over
    /// the first few metres, and the noise is damped near the edge and inside flat patches.
    /// </summary>
    private static float TopHeight(float x, float z, float edgeDistance, float height, IReadOnlyList<FlatPatch> flat)
    {
        var rise = Smooth(edgeDistance / 3f);
        var level = 1f;
        foreach (var p in flat)
        {
            var d = MathF.Sqrt((x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z));
            // Level a triangle's length past the footprint, so every face under it is flat, not just its corners.
            level = MathF.Min(level, Smooth((d - p.Radius - Spacing) / 1.5f));
        }
        return height + TopLift * rise + Noise(x, z) * Bumpiness * rise * level;
    }

    private static void AddShore(MeshBuilder b, IslandShape shape, float height, int segments)
    {
        // Rings: underwater skirt, waterline, sand top, grass edge.
        float[] scale = [1.16f, 1.0f, 0.9f, GrassEdge];
        float[] y = [-2.5f, 0.05f, height * 0.85f, height];
        var rings = new Vector3[scale.Length][];
        for (var r = 0; r < scale.Length; r++)
            rings[r] = OutlineRing(shape, scale[r], y[r], segments);
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            var baseColor = r switch { 0 => BlockOutMeshes.SandWet, 1 => BlockOutMeshes.Sand, _ => BlockOutMeshes.Grass };
            for (var i = 0; i < segments; i++)
            {
                var j = (i + 1) % segments;
                var p = rings[r][i];
                b.AddTriangleFacing(rings[r][i], rings[r + 1][i], rings[r + 1][j], Vector3.UnitY, Tone(baseColor, p.X, p.Z, 0.05f));
                b.AddTriangleFacing(rings[r][i], rings[r + 1][j], rings[r][j], Vector3.UnitY, Tone(baseColor, p.Z, p.X, 0.05f));
            }
        }
    }

    private static Vector3[] OutlineRing(IslandShape shape, float scale, float y, int segments)
    {
        var ring = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var rr = shape.ShoreRadius(a) * scale;
            ring[i] = new Vector3(MathF.Sin(a) * rr, y, MathF.Cos(a) * rr);
        }
        return ring;
    }

    private static void AddTop(MeshBuilder b, IslandShape shape, float height, IReadOnlyList<FlatPatch> flat, int segments)
    {
        // Ring k sits at fraction k / count of the grass edge's outline; the outermost one is the edge itself,
        // so the top meets the shore without a crack.
        // An outline's rings follow its mean reach, so lobes and bays share the triangle size of a round island.
        var edgeRadius = (shape.HasOutline ? shape.MeanShoreRadius : shape.Radius) * GrassEdge;
        var count = Math.Max(2, (int)MathF.Round(edgeRadius / Spacing));
        var rings = new List<(float Angle, Vector3 Point)>[count + 1];
        rings[0] = [(0f, new Vector3(0f, TopHeight(0f, 0f, edgeRadius, height, flat), 0f))];
        for (var k = 1; k <= count; k++)
        {
            var f = k / (float)count;
            var n = k == count ? segments : Math.Max(6, (int)MathF.Round(MathF.Tau * edgeRadius * f / Spacing));
            // Inner rings start half a step round from their neighbours and wobble a little, so rows of
            // triangles never line up into visible spokes or circles.
            var start = k == count ? 0f : (k * 0.618f % 1f) * MathF.Tau / n;
            var ring = new List<(float, Vector3)>(n);
            for (var i = 0; i < n; i++)
            {
                var a = start + i * MathF.Tau / n;
                if (k < count)
                    a += (Hash(k * 131 + i, 7) - 0.5f) * 0.5f * MathF.Tau / n;
                var shore = shape.ShoreRadius(a) * GrassEdge;
                var rr = shore * (k < count ? f + (Hash(k * 131 + i, 11) - 0.5f) * 0.35f / count : 1f);
                var x = MathF.Sin(a) * rr;
                var z = MathF.Cos(a) * rr;
                var y = k == count ? height : TopHeight(x, z, shore - rr, height, flat);
                ring.Add((a, new Vector3(x, y, z)));
            }
            rings[k] = ring;
        }
        for (var k = 0; k < count; k++)
            Zip(b, rings[k], rings[k + 1]);
    }

    /// <summary>Joins two rings ordered by angle with triangles, always stepping on along the ring whose next vertex comes first.</summary>
    private static void Zip(MeshBuilder b, List<(float Angle, Vector3 Point)> inner, List<(float Angle, Vector3 Point)> outer)
    {
        if (inner.Count == 1)
        {
            for (var j = 0; j < outer.Count; j++)
                AddGrass(b, inner[0].Point, outer[j].Point, outer[(j + 1) % outer.Count].Point);
            return;
        }
        int i = 0, o = 0;
        while (i < inner.Count || o < outer.Count)
        {
            var nextInner = i < inner.Count ? AngleAt(inner, i + 1) : float.MaxValue;
            var nextOuter = o < outer.Count ? AngleAt(outer, o + 1) : float.MaxValue;
            var a = inner[i % inner.Count].Point;
            var c = outer[o % outer.Count].Point;
            if (nextInner <= nextOuter)
            {
                AddGrass(b, a, c, inner[(i + 1) % inner.Count].Point);
                i++;
            }
            else
            {
                AddGrass(b, a, c, outer[(o + 1) % outer.Count].Point);
                o++;
            }
        }
    }

    /// <summary>The angle of a ring's vertex <paramref name="i"/>, counting on past a full turn for the wrap back to the first.</summary>
    private static float AngleAt(List<(float Angle, Vector3 Point)> ring, int i) =>
        i < ring.Count ? ring[i].Angle : ring[i - ring.Count].Angle + MathF.Tau;

    private static void AddGrass(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var c = (p0 + p1 + p2) / 3f;
        // Broad patches of lighter and darker green, and a slight difference from one face to the next.
        var patch = Smooth(0.5f + 0.9f * Noise(c.X * 0.45f + 17f, c.Z * 0.45f - 5f));
        var green = Color.Lerp(BlockOutMeshes.Grass, BlockOutMeshes.GrassDark, patch * 0.7f);
        b.AddTriangleFacing(p0, p1, p2, Vector3.UnitY, Tone(green, c.X, c.Z, 0.04f));
    }

    private static Color Tone(Color c, float x, float z, float amount) =>
        c.Shade(1f + (Hash((int)MathF.Floor(x * 7.3f) * 73856093 ^ (int)MathF.Floor(z * 7.3f) * 19349663, 3) - 0.5f) * 2f * amount);

    /// <summary>Smooth value noise in −1..1 with features about four metres across.</summary>
    private static float Noise(float x, float z)
    {
        x *= 0.25f;
        z *= 0.25f;
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        var v00 = Lattice(ix, iz);
        var v10 = Lattice(ix + 1, iz);
        var v01 = Lattice(ix, iz + 1);
        var v11 = Lattice(ix + 1, iz + 1);
        var v = v00 + (v10 - v00) * fx + (v01 - v00) * fz + (v00 - v10 - v01 + v11) * fx * fz;
        return v * 2f - 1f;
    }

    private static float Lattice(int x, int z) => Hash(x * 73856093 ^ z * 19349663, 1);

    private static float Hash(int a, int salt) => ShapeHash.Value(a, salt);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
