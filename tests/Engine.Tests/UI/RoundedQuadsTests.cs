// The rounded panel and outline pieces: a translucent panel shows a seam where two pieces overlap (it
// blends twice) or a hole where they leave a gap, so each shape is sampled on a grid and every point is
// counted under the pieces that cover it; the total area is checked against the polygon's.
using System.Numerics;
using SiegeTide.Engine.UI;

namespace SiegeTide.Engine.Tests.UI;

public sealed class RoundedQuadsTests
{
    private readonly struct Collect(List<Vector2[]> quads) : IQuadSink
    {
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => quads.Add([a, b, c, d]);
    }

    public static TheoryData<float, float, float, int> Fills => new()
    {
        { 100f, 40f, 10f, 8 },
        { 50f, 50f, 25f, 8 },  // a disc: the centre band has no width
        { 60f, 20f, 30f, 8 },  // the radius is cut to half the shorter side
        { 80f, 30f, 0f, 8 },
        { 90f, 44f, 12f, 3 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_covers_the_rounded_rectangle_once(float w, float h, float radius, int segments)
    {
        const float x = 7f, y = 11f;
        var quads = Make(s => RoundedQuads.Fill(ref s, x, y, w, h, radius, segments));
        var r = MathF.Min(radius, 0.5f * MathF.Min(w, h));
        Assert.Equal(w * h - 4f * (r * r - QuarterPolygon(r, segments)), TotalArea(quads), 2);
        var inner = r * MathF.Cos(MathF.PI / (4f * segments)) - 0.05f; // the pieces' chords come this close to a corner's centre
        foreach (var p in Grid(x - 3f, y - 3f, w + 6f, h + 6f))
        {
            var covered = Coverage(quads, p);
            Assert.True(covered <= 1, $"{p} is covered {covered} times");
            var d = DistanceOutsideCorners(p, x, y, w, h, r);
            if (d < inner - r)
                Assert.True(covered == 1, $"{p} inside the panel is not covered");
            if (d > 0.05f)
                Assert.True(covered == 0, $"{p} outside the panel is covered");
        }
    }

    public static TheoryData<float, float, float, float> Strokes => new()
    {
        { 100f, 40f, 10f, 3f },
        { 80f, 30f, 0f, 2f },   // square corners stay square
        { 40f, 40f, 20f, 4f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Stroke_is_a_band_just_outside_the_edge(float w, float h, float radius, float t)
    {
        const float x = 5f, y = 9f;
        const int segments = 8;
        var quads = Make(s => RoundedQuads.Stroke(ref s, x, y, w, h, radius, segments, t));
        var r = MathF.Min(radius, 0.5f * MathF.Min(w, h));
        var expected = r <= 0f
            ? 2f * t * (w + h) + 4f * t * t
            : 2f * t * (w - 2f * r + h - 2f * r) + 4f * (QuarterPolygon(r + t, segments) - QuarterPolygon(r, segments));
        Assert.Equal(expected, TotalArea(quads), 2);
        // With its panel, the outline leaves no seam: every point of the outer shape is covered once.
        var both = Make(s => RoundedQuads.Fill(ref s, x, y, w, h, radius, segments));
        var inner = r * MathF.Cos(MathF.PI / (4f * segments)) - 0.05f;
        var outerChord = (r + t) * MathF.Cos(MathF.PI / (4f * segments)) - 0.05f;
        foreach (var p in Grid(x - t - 3f, y - t - 3f, w + 2f * t + 6f, h + 2f * t + 6f))
        {
            var covered = Coverage(quads, p);
            Assert.True(covered <= 1, $"{p} is covered {covered} times");
            var d = DistanceOutsideCorners(p, x, y, w, h, r);
            if (d < inner - r)
                Assert.True(covered == 0, $"{p} inside the panel is under its outline");
            if (d > t + 0.05f)
                Assert.True(covered == 0, $"{p} beyond the outline is covered");
            var underBoth = covered + Coverage(both, p);
            Assert.True(underBoth <= 1, $"{p} is under the panel and its outline");
            if (r > 0f ? d < outerChord - r : d < t - 0.05f)
                Assert.True(underBoth == 1, $"{p} falls in a seam between the panel and its outline");
        }
    }

    [Fact]
    public void Empty_rectangles_and_zero_width_outlines_make_nothing()
    {
        Assert.Empty(Make(s => RoundedQuads.Fill(ref s, 0f, 0f, 0f, 10f, 2f, 8)));
        Assert.Empty(Make(s => RoundedQuads.Fill(ref s, 0f, 0f, 10f, -1f, 2f, 8)));
        Assert.Empty(Make(s => RoundedQuads.Stroke(ref s, 0f, 0f, 10f, 10f, 2f, 8, 0f)));
    }

    private delegate void Emit(Collect sink);

    private static List<Vector2[]> Make(Emit emit)
    {
        var quads = new List<Vector2[]>();
        emit(new Collect(quads));
        return quads;
    }

    // The area of a quarter of a circle's inscribed polygon with this many pieces.
    private static float QuarterPolygon(float r, int segments) => segments * 0.5f * r * r * MathF.Sin(MathF.PI * 0.5f / segments);

    private static float TotalArea(List<Vector2[]> quads)
    {
        var sum = 0f;
        foreach (var q in quads)
        {
            var a = 0f;
            for (var i = 0; i < 4; i++)
                a += q[i].X * q[(i + 1) % 4].Y - q[(i + 1) % 4].X * q[i].Y;
            sum += MathF.Abs(a) * 0.5f;
        }
        return sum;
    }

    private static int Coverage(List<Vector2[]> quads, Vector2 p)
    {
        var n = 0;
        foreach (var q in quads)
        {
            if (InTriangle(p, q[0], q[1], q[2]) || InTriangle(p, q[0], q[2], q[3]))
                n++;
        }
        return n;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f)
            return false;
        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // How far the point lies outside the ideal rounded rectangle (negative inside).
    private static float DistanceOutsideCorners(Vector2 p, float x, float y, float w, float h, float r)
    {
        var cx = Math.Clamp(p.X, x + r, x + w - r);
        var cy = Math.Clamp(p.Y, y + r, y + h - r);
        if (r <= 0f)
            return MathF.Max(MathF.Max(x - p.X, p.X - x - w), MathF.Max(y - p.Y, p.Y - y - h));
        return Vector2.Distance(p, new Vector2(cx, cy)) - r;
    }

    // Points off every piece's edge, so none sits on a shared border.
    private static IEnumerable<Vector2> Grid(float x, float y, float w, float h)
    {
        for (var py = y + 0.137f; py < y + h; py += 0.61f)
        {
            for (var px = x + 0.291f; px < x + w; px += 0.59f)
                yield return new Vector2(px, py);
        }
    }
}
