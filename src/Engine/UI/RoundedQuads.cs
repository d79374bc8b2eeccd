// RoundedQuads: a rounded panel and its outline as plain quads, for a renderer that batches the whole
// canvas in one primitive kind. A corner is a fan of thin triangles, two to a quad; the bands between
// the corners are rectangles. Pieces never overlap, so a translucent panel blends once per pixel.
// Coordinates are the caller's; nothing here allocates.
using System.Numerics;

namespace SiegeTide.Engine.UI;

/// <summary>Receives the quads of <see cref="RoundedQuads"/>, corners in order round the quad.</summary>
public interface IQuadSink
{
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d);
}

public static class RoundedQuads
{
    /// <summary>The rectangle (x, y, width, height) with corners of <paramref name="radius"/> (at most half the shorter side), each cut into <paramref name="segments"/> pieces.</summary>
    public static void Fill<TSink>(ref TSink sink, float x, float y, float w, float h, float radius, int segments)
        where TSink : struct, IQuadSink
    {
        if (w <= 0f || h <= 0f)
            return;
        var r = MathF.Min(radius, 0.5f * MathF.Min(w, h));
        if (r <= 0f || segments <= 0)
        {
            Box(ref sink, x, y, w, h);
            return;
        }
        Box(ref sink, x + r, y, w - 2f * r, h);
        Box(ref sink, x, y + r, r, h - 2f * r);
        Box(ref sink, x + w - r, y + r, r, h - 2f * r);
        for (var corner = 0; corner < 4; corner++)
        {
            var (centre, sx, sy) = Corner(corner, x, y, w, h, r);
            // Two neighbouring pieces of the fan make one quad (split from its first corner).
            var prev = centre + new Vector2(sx * r, 0f);
            for (var i = 2; i <= segments + 1; i += 2)
            {
                var mid = ArcPoint(centre, sx, sy, r, i - 1, segments);
                var next = i <= segments ? ArcPoint(centre, sx, sy, r, i, segments) : mid;
                sink.Quad(centre, prev, mid, next);
                prev = next;
            }
        }
    }

    /// <summary>
    /// A band <paramref name="thickness"/> wide just outside the rectangle's edge, following its corners
    /// (round ones of <paramref name="radius"/> + thickness outside, square ones when the radius is 0).
    /// </summary>
    public static void Stroke<TSink>(ref TSink sink, float x, float y, float w, float h, float radius, int segments, float thickness)
        where TSink : struct, IQuadSink
    {
        if (w <= 0f || h <= 0f || thickness <= 0f)
            return;
        var t = thickness;
        var r = MathF.Min(radius, 0.5f * MathF.Min(w, h));
        if (r <= 0f || segments <= 0)
        {
            Box(ref sink, x - t, y - t, w + 2f * t, t);
            Box(ref sink, x - t, y + h, w + 2f * t, t);
            Box(ref sink, x - t, y, t, h);
            Box(ref sink, x + w, y, t, h);
            return;
        }
        Box(ref sink, x + r, y - t, w - 2f * r, t);
        Box(ref sink, x + r, y + h, w - 2f * r, t);
        Box(ref sink, x - t, y + r, t, h - 2f * r);
        Box(ref sink, x + w, y + r, t, h - 2f * r);
        var outer = r + t;
        for (var corner = 0; corner < 4; corner++)
        {
            var (centre, sx, sy) = Corner(corner, x, y, w, h, r);
            var prev = new Vector2(sx, 0f);
            for (var i = 1; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.PI * 0.5f / segments);
                var next = new Vector2(sx * c, sy * s);
                sink.Quad(centre + prev * r, centre + prev * outer, centre + next * outer, centre + next * r);
                prev = next;
            }
        }
    }

    private static Vector2 ArcPoint(Vector2 centre, float sx, float sy, float r, int i, int segments)
    {
        var (s, c) = MathF.SinCos(i * MathF.PI * 0.5f / segments);
        return centre + new Vector2(sx * c * r, sy * s * r);
    }

    private static (Vector2 Centre, float Sx, float Sy) Corner(int corner, float x, float y, float w, float h, float r) => corner switch
    {
        0 => (new Vector2(x + r, y + r), -1f, -1f),
        1 => (new Vector2(x + w - r, y + r), 1f, -1f),
        2 => (new Vector2(x + w - r, y + h - r), 1f, 1f),
        _ => (new Vector2(x + r, y + h - r), -1f, 1f),
    };

    private static void Box<TSink>(ref TSink sink, float x, float y, float w, float h)
        where TSink : struct, IQuadSink
    {
        if (w <= 0f || h <= 0f)
            return;
        sink.Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y));
    }
}
