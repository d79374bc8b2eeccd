// NavFootprint: the outline of a fixed blocker seen from above (a convex polygon, a segment or a point,
// grown by a radius for round shapes) and the heights it spans. The grid lays these in at build time by
// their real outline, so a wall thinner than a cell, or turned, blocks exactly the cells it should.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public sealed class NavFootprint
{
    private NavFootprint(Vector2[] outline, float radius, float minY, float maxY)
    {
        Outline = outline;
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
    }

    /// <summary>The convex outline, counter-clockwise (one point for a sphere, two for an upright capsule's seen axis).</summary>
    public Vector2[] Outline { get; }

    /// <summary>How far the shape reaches beyond the outline (round shapes).</summary>
    public float Radius { get; }

    public float MinY { get; }

    public float MaxY { get; }

    /// <summary>A box: <paramref name="boxToWorld"/> maps the cube from −½ to ½ onto it.</summary>
    public static NavFootprint FromBox(in Matrix4x4 boxToWorld)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[16];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var w = Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), boxToWorld);
            corners[k] = new Vector2(w.X, w.Z);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }
        var n = NavGrid.ConvexHull(corners, hull);
        return new NavFootprint(hull[..n].ToArray(), 0f, minY, maxY);
    }

    /// <summary>A capsule of <paramref name="radius"/> round the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static NavFootprint FromCapsule(Vector3 a, Vector3 b, float radius)
    {
        var flatA = new Vector2(a.X, a.Z);
        var flatB = new Vector2(b.X, b.Z);
        Vector2[] outline = Vector2.DistanceSquared(flatA, flatB) < 1e-12f ? [flatA] : [flatA, flatB];
        return new NavFootprint(outline, radius, MathF.Min(a.Y, b.Y) - radius, MathF.Max(a.Y, b.Y) + radius);
    }

    public static NavFootprint FromSphere(Vector3 centre, float radius) => FromCapsule(centre, centre, radius);

    /// <summary>One triangle of a mesh.</summary>
    public static NavFootprint FromTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Span<Vector2> points = [new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z)];
        Span<Vector2> hull = stackalloc Vector2[6];
        var n = NavGrid.ConvexHull(points, hull);
        return new NavFootprint(hull[..n].ToArray(), 0f, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
    }
}
