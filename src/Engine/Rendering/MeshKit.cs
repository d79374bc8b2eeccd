// MeshKit: procedural low-poly shapes for block-out scenery and runtime objects: box, sphere,
// cylinder, cone, capsule, plane and wedge roof. All are flat-shaded (a normal per face) with one vertex
// colour, so one material can serve many colours. Pivots: box, sphere, cylinder and capsule are centred
// on `center`; cone and wedge roof stand with their base centre on it; the plane lies on it facing +Y.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

/// <summary>
/// Holds no state. The methods that return a Mesh fill a fresh MeshBuilder and convert it, while
/// the Add methods append to the caller's builder, so several shapes in different colours can end
/// up in one mesh. Corners may be listed in either direction because each face passes an outward
/// vector to a facing helper; only the sign of its dot product with the face normal counts, so the
/// vector needs no unit length.
/// </summary>
public static class MeshKit
{
    public static Mesh Box(Vector3 size, Color color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddBox(b, size, color, center);
        return b.ToMesh("Box");
    }

    public static void AddBox(MeshBuilder b, Vector3 size, Color color, Vector3 center) => AddBox(b, size, color, center, top: true, bottom: true);

    /// <summary>A box's four sides, with its top and bottom only where asked (where they can be seen).</summary>
    public static void AddBox(MeshBuilder b, Vector3 size, Color color, Vector3 center, bool top, bool bottom)
    {
        // Sizes must be positive: the outward vectors below are fixed axes, so a negative size.X
        // would swap the two X sides and leave both facing inwards.
        var h = size * 0.5f;
        // Maps corner signs to a position: with size (2, 4, 6), P(1, -1, 1) is center + (1, -2,
        // 3). Each quad must list its corners round the edge, since a crossed order would fold its
        // two triangles over each other.
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.AddQuadFacing(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, color);
        b.AddQuadFacing(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitZ, color);
        b.AddQuadFacing(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, color);
        b.AddQuadFacing(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, color);
        // Leaving out both ends saves 4 of the box's 12 triangles, but the box is then open there
        // and shows nothing from inside.
        if (top)
            b.AddQuadFacing(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, color);
        if (bottom)
            b.AddQuadFacing(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), -Vector3.UnitY, color);
    }

    /// <summary>An icosphere: 20 faces at detail 0, 80 at 1, 320 at 2.</summary>
    public static Mesh Sphere(float radius, Color color, int detail = 1, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddSphere(b, radius, color, detail, center);
        return b.ToMesh("Sphere");
    }

    public static void AddSphere(MeshBuilder b, float radius, Color color, int detail, Vector3 center)
    {
        // The golden ratio, about 1.618. The twelve points with coordinates 0, ±1 and ±t are the
        // corners of a regular icosahedron, all about 1.902 from the origin until they are
        // normalised below.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // Three indices into v per face. Their winding is not relied on, as the facing helper
        // settles it for each final triangle.
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        // Each level of detail multiplies the faces by four, so the clamp caps a sphere at 20 ×
        // 256 = 5120 triangles; a negative detail gives the plain 20.
        for (var i = 0; i < f.Length; i += 3)
            Subdivide(b, Vector3.Normalize(v[f[i]]), Vector3.Normalize(v[f[i + 1]]), Vector3.Normalize(v[f[i + 2]]), Math.Clamp(detail, 0, 4), radius, center, color);
    }

    /// <summary>
    /// Expects a, c and d as unit directions from the sphere's centre; radius and center are
    /// applied only at depth 0, which keeps the midpoint step independent of both.
    /// </summary>
    private static void Subdivide(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, int depth, float r, Vector3 center, Color color)
    {
        if (depth == 0)
        {
            // Taken before center is added, so it points away from the sphere's own centre
            // wherever the sphere stands.
            var mid = (a + c + d) / 3f;
            b.AddTriangleFacing(center + a * r, center + c * r, center + d * r, mid, color);
            return;
        }
        // Normalising pushes each edge midpoint out onto the sphere; without it the new triangles
        // would lie flat in the old face. Two faces sharing an edge compute the same midpoint, so
        // no crack opens between them.
        var ac = Vector3.Normalize(a + c);
        var cd = Vector3.Normalize(c + d);
        var da = Vector3.Normalize(d + a);
        Subdivide(b, a, ac, da, depth - 1, r, center, color);
        Subdivide(b, ac, c, cd, depth - 1, r, center, color);
        Subdivide(b, da, cd, d, depth - 1, r, center, color);
        Subdivide(b, ac, cd, da, depth - 1, r, center, color);
    }

    public static Mesh Cylinder(float radius, float height, int segments, Color color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddCylinder(b, radius, radius, height, segments, color, center);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cylinder or frustum (different end radii), centred on <paramref name="center"/>.</summary>
    public static void AddCylinder(MeshBuilder b, float bottomRadius, float topRadius, float height, int segments, Color color, Vector3 center)
    {
        // Two segments would enclose no volume, and their opposite edge directions would cancel in
        // the outward sum below.
        segments = Math.Max(3, segments);
        var y0 = center.Y - height * 0.5f;
        var y1 = center.Y + height * 0.5f;
        var c0 = new Vector3(center.X, y0, center.Z);
        var c1 = new Vector3(center.X, y1, center.Z);
        for (var i = 0; i < segments; i++)
        {
            // Angles start at +Z and turn towards +X. The last segment ends at a full turn instead
            // of reusing the first corner, so the seam meets to within float rounding.
            var (s0, k0) = MathF.SinCos(i * MathF.Tau / segments);
            var (s1, k1) = MathF.SinCos((i + 1) * MathF.Tau / segments);
            var b0 = c0 + new Vector3(s0, 0, k0) * bottomRadius;
            var b1 = c0 + new Vector3(s1, 0, k1) * bottomRadius;
            var t0 = c1 + new Vector3(s0, 0, k0) * topRadius;
            var t1 = c1 + new Vector3(s1, 0, k1) * topRadius;
            // The sum of the two edge directions points through the middle of the segment: for
            // edges at 0 and 120 degrees it points at 60. It can stay horizontal for a frustum,
            // because a sloping side still leans outwards.
            var outward = new Vector3(s0 + s1, 0, k0 + k1);
            // With a pointed top t0 and t1 coincide, and the quad helper would judge the winding
            // from a triangle of no area, so a single triangle is used.
            if (topRadius > 1e-5f)
                b.AddQuadFacing(b0, t0, t1, b1, outward, color);
            else
                b.AddTriangleFacing(b0, t0, b1, outward, color);
            // Each cap is a fan round its centre, one triangle per segment, skipped where the
            // radius is too small to give it area.
            if (bottomRadius > 1e-5f)
                b.AddTriangleFacing(c0, b0, b1, -Vector3.UnitY, color);
            if (topRadius > 1e-5f)
                b.AddTriangleFacing(c1, t0, t1, Vector3.UnitY, color);
        }
    }

    /// <summary>A cone standing on its base; four segments make a pyramid.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddCone(b, radius, height, segments, color, center);
        return b.ToMesh("Cone");
    }

    /// <summary>
    /// Here center is the middle of the base, not of the height as in AddCylinder. The radius
    /// reaches the base corners: a four-sided cone of radius 1 has sides about 1.414 long.
    /// </summary>
    public static void AddCone(MeshBuilder b, float radius, float height, int segments, Color color, Vector3 center)
    {
        segments = Math.Max(3, segments);
        var apex = center + new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            // Start half a step round so a four-sided cone sits square to the axes.
            var a0 = (i + 0.5f) * MathF.Tau / segments;
            var a1 = (i + 1.5f) * MathF.Tau / segments;
            var p0 = center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var p1 = center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            var mid = (p0 + p1) * 0.5f - center;
            // The upward part follows the slope of the side: radius 1 and height 2 give 0.5. The
            // floor on height avoids dividing by zero, and a cone of height 0 gets its upper face
            // turned up.
            b.AddTriangleFacing(p0, apex, p1, mid + new Vector3(0, radius * radius / MathF.Max(height, 1e-4f), 0), color);
            b.AddTriangleFacing(center, p0, p1, -Vector3.UnitY, color);
        }
    }

    /// <summary>A capsule of the given total height (caps included), along Y.</summary>
    public static Mesh Capsule(float radius, float height, int segments, Color color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddCapsule(b, radius, height, segments, color, center);
        return b.ToMesh("Capsule");
    }

    public static void AddCapsule(MeshBuilder b, float radius, float height, int segments, Color color, Vector3 center)
    {
        segments = Math.Max(3, segments);
        // Half the straight part's length: height 2 and radius 0.5 give 0.5. When height is under
        // twice the radius this is 0, and the result is a sphere of the full radius, taller than
        // asked.
        var half = MathF.Max(0f, height * 0.5f - radius);
        const int capRings = 3;
        // Rings from the bottom pole to the top pole; the middle two rings bound the straight part.
        var rings = new List<(float Y, float R)>();
        for (var i = 0; i <= capRings; i++)
        {
            // Steps from -90 to 0 degrees by 30. With radius 0.5 and half 0.5 the rings lie at Y
            // -1, -0.933, -0.75 and -0.5, with radii 0, 0.25, 0.433 and 0.5.
            var a = -MathF.PI / 2f + i * (MathF.PI / 2f) / capRings;
            rings.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = i * (MathF.PI / 2f) / capRings;
            rings.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var (ya, ra) = rings[r];
            var (yb, rb) = rings[r + 1];
            // Without a straight part the two equator rings coincide, and the band between them
            // would be all zero-area triangles.
            if (MathF.Abs(ya - yb) < 1e-6f && MathF.Abs(ra - rb) < 1e-6f)
                continue;
            for (var i = 0; i < segments; i++)
            {
                var (s0, k0) = MathF.SinCos(i * MathF.Tau / segments);
                var (s1, k1) = MathF.SinCos((i + 1) * MathF.Tau / segments);
                var p00 = center + new Vector3(s0 * ra, ya, k0 * ra);
                var p01 = center + new Vector3(s1 * ra, ya, k1 * ra);
                var p10 = center + new Vector3(s0 * rb, yb, k0 * rb);
                var p11 = center + new Vector3(s1 * rb, yb, k1 * rb);
                // Outward is away from the nearest point of the capsule's core segment.
                var c = (p00 + p01 + p10 + p11) * 0.25f - center;
                // On the straight part this removes all of Y and leaves a horizontal vector; on a
                // cap it measures from the cap's centre, so a band averaging Y -0.625 with half
                // 0.5 keeps -0.125.
                var outward = c - new Vector3(0, Math.Clamp(c.Y, -half, half), 0);
                // At a pole one ring shrinks to a point, so each segment needs one triangle. A
                // tolerance is used because the cosine of a rounded quarter turn is not exactly 0.
                if (ra < 1e-5f)
                    b.AddTriangleFacing(p00, p10, p11, outward, color);
                else if (rb < 1e-5f)
                    b.AddTriangleFacing(p00, p10, p01, outward, color);
                else
                    b.AddQuadFacing(p00, p10, p11, p01, outward, color);
            }
        }
    }

    /// <summary>A flat grid facing +Y: <paramref name="divisions"/> cells along each side.</summary>
    public static Mesh Plane(float width, float depth, Color color, int divisions = 1, Vector3 center = default)
    {
        var b = new MeshBuilder();
        divisions = Math.Max(1, divisions);
        for (var z = 0; z < divisions; z++)
        {
            for (var x = 0; x < divisions; x++)
            {
                // Neighbouring cells evaluate the same expression for their shared edge, so the
                // positions match exactly. Width 10 in 4 divisions puts the edges at -5, -2.5, 0,
                // 2.5 and 5 from the centre.
                var x0 = center.X - width * 0.5f + width * x / divisions;
                var x1 = center.X - width * 0.5f + width * (x + 1) / divisions;
                var z0 = center.Z - depth * 0.5f + depth * z / divisions;
                var z1 = center.Z - depth * 0.5f + depth * (z + 1) / divisions;
                b.AddQuadFacing(new(x0, center.Y, z0), new(x0, center.Y, z1), new(x1, center.Y, z1), new(x1, center.Y, z0), Vector3.UnitY, color);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A gable roof: a base of width (X) × depth (Z), its ridge along Z at the given height.</summary>
    public static Mesh WedgeRoof(float width, float height, float depth, Color color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddWedgeRoof(b, width, height, depth, color, center);
        return b.ToMesh("WedgeRoof");
    }

    public static void AddWedgeRoof(MeshBuilder b, float width, float height, float depth, Color color, Vector3 center)
    {
        var w = width * 0.5f;
        var d = depth * 0.5f;
        var l0 = center + new Vector3(-w, 0, -d);
        var l1 = center + new Vector3(-w, 0, d);
        var r0 = center + new Vector3(w, 0, -d);
        var r1 = center + new Vector3(w, 0, d);
        var t0 = center + new Vector3(0, height, -d);
        var t1 = center + new Vector3(0, height, d);
        // (-height, w) is square to the slope's run (w, height): width 4 and height 3 give (-3,
        // 2). The other slope mirrors it in X.
        b.AddQuadFacing(l0, t0, t1, l1, new Vector3(-height, w, 0), color);
        b.AddQuadFacing(r0, t0, t1, r1, new Vector3(height, w, 0), color);
        b.AddTriangleFacing(l0, t0, r0, -Vector3.UnitZ, color);
        b.AddTriangleFacing(l1, t1, r1, Vector3.UnitZ, color);
        // The underside is closed too, making 8 triangles in all.
        b.AddQuadFacing(l0, l1, r1, r0, -Vector3.UnitY, color);
    }
}
