using System.Numerics;
using SiegeTide.Engine.Curves;

namespace SiegeTide.Engine.Tests.Curves;

public sealed class CubicBezierTests
{
    // The handle reach that makes a cubic segment hug a quarter circle.
    private const float QuarterCircleHandle = 0.5522847f;

    private static readonly Vector3[] _straight = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0)];

    private static Vector3[] QuarterCircle(float r) => [new(r, 0, 0), new(r, 0, r * QuarterCircleHandle), new(r * QuarterCircleHandle, 0, r), new(0, 0, r)];

    private static float[] Table(Vector3[] p)
    {
        var prev = p[0];
        return CubicBezier.ArcLengthTable(p[0], p[1], p[2], p[3], 400, ref prev);
    }

    // An independent measurement: the curve's polynomial evaluated in double precision, a hundred thousand chords.
    private static double MeasureLength(Vector3[] p, double to = 1.0, int steps = 100_000)
    {
        static (double, double, double) At(Vector3[] p, double t)
        {
            var u = 1 - t;
            double a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            return (a * p[0].X + b * p[1].X + c * p[2].X + d * p[3].X, a * p[0].Y + b * p[1].Y + c * p[2].Y + d * p[3].Y, a * p[0].Z + b * p[1].Z + c * p[2].Z + d * p[3].Z);
        }
        var length = 0.0;
        var prev = At(p, 0);
        for (var i = 1; i <= steps; i++)
        {
            var q = At(p, to * i / steps);
            length += Math.Sqrt(Math.Pow(q.Item1 - prev.Item1, 2) + Math.Pow(q.Item2 - prev.Item2, 2) + Math.Pow(q.Item3 - prev.Item3, 2));
            prev = q;
        }
        return length;
    }

    [Fact]
    public void A_straight_table_ends_on_the_end_anchor_with_even_steps()
    {
        var table = Table(_straight);
        Assert.Equal(401, table.Length);
        Assert.Equal(0f, table[0]);
        Assert.Equal(30f, table[^1], 4);
        // Entry i is the length up to parameter i / 400: 0.075 per step, with no drift along the table.
        for (var i = 1; i < table.Length; i++)
        {
            Assert.Equal(0.075f, table[i] - table[i - 1], 4);
            Assert.Equal(i * 0.075f, table[i], 3);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(250f)]
    public void A_quarter_circle_table_agrees_with_a_fine_measurement_and_the_arc(float radius)
    {
        var p = QuarterCircle(radius);
        var table = Table(p);
        var fine = MeasureLength(p);
        // 400 chords fall short of the curve by about L·(Δθ)²/24 with Δθ = (π/2)/400: under 1e-6 of L.
        Assert.InRange(table[^1], fine * (1 - 2e-6), fine * (1 + 2e-6));
        // The cubic bulges out of the circle by at most 0.027 % of r and never dips inside it, so its length
        // lies between the arc's and 1.00027 times it (it comes out at 1.00014).
        Assert.InRange(table[^1], MathF.PI * radius / 2, MathF.PI * radius / 2 * 1.00027f);
    }

    [Fact]
    public void Every_entry_is_the_length_up_to_its_parameter()
    {
        var p = QuarterCircle(10f);
        var table = Table(p);
        for (var i = 0; i < table.Length; i += 37)
            Assert.Equal(MeasureLength(p, i / 400.0, 20_000), table[i], 3);
    }

    [Fact]
    public void The_previous_sample_carries_into_the_next_table()
    {
        var first = _straight;
        Vector3[] second = [new(30, 0, 0), new(40, 0, 0), new(50, 0, 0), new(60, 0, 0)];
        var prev = first[0];
        CubicBezier.ArcLengthTable(first[0], first[1], first[2], first[3], 400, ref prev);
        Assert.Equal(new Vector3(30, 0, 0), prev);
        var next = CubicBezier.ArcLengthTable(second[0], second[1], second[2], second[3], 400, ref prev);
        // The last sample of a segment is its end anchor, the next one's start: the carry adds nothing.
        Assert.Equal(0.075f, next[1], 4);
        Assert.Equal(30f, next[^1], 4);
    }

    [Fact]
    public void On_a_straight_segment_a_distance_maps_to_the_point_that_far_along()
    {
        var table = Table(_straight);
        for (var length = 0f; length <= 30f; length += 0.7f)
        {
            var t = CubicBezier.ParameterAtLength(table, length);
            // Four decimals of t are 1.5 mm on 30 m.
            var x = CubicBezier.GetPoint(_straight[0], _straight[1], _straight[2], _straight[3], t).X;
            Assert.InRange(x, length - 0.002f, length + 0.002f);
        }
    }

    [Fact]
    public void Length_to_parameter_and_back_returns_the_length_within_the_rounding()
    {
        var table = Table(QuarterCircle(10f));
        var last = table.Length - 1;
        var maxGap = 0f;
        for (var i = 1; i < table.Length; i++)
            maxGap = MathF.Max(maxGap, table[i] - table[i - 1]);
        for (var length = 0.013f; length < table[^1]; length += 0.37f)
        {
            var t = CubicBezier.ParameterAtLength(table, length);
            Assert.Equal(MathF.Round(t, 4), t);
            // Back through the table, independently of the lookup: linear between the entries around t·(N − 1).
            var x = t * last;
            var k = Math.Min((int)x, last - 1);
            var back = table[k] + ((x - k) * (table[k + 1] - table[k]));
            // Four decimals of t are at most 0.00005 · (N − 1) entries away.
            Assert.InRange(back, length - (0.00005f * last * maxGap) - 1e-4f, length + (0.00005f * last * maxGap) + 1e-4f);
        }
    }

    [Fact]
    public void A_length_on_an_entry_gives_its_parameter_unrounded()
    {
        var table = Table(_straight);
        Assert.Equal(7f / 400f, CubicBezier.ParameterAtLength(table, table[7]));
        Assert.Equal(0f, CubicBezier.ParameterAtLength(table, 0f));
        Assert.Equal(1f, CubicBezier.ParameterAtLength(table, table[^1]));
        // Entry parameters of a shorter table have more than four decimals, and still come back whole.
        float[] seven = [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f];
        Assert.Equal(3f / 7f, CubicBezier.ParameterAtLength(seven, 3f));
        Assert.NotEqual(3f / 7f, MathF.Round(3f / 7f, 4));
        Assert.Equal(0.4286f, CubicBezier.ParameterAtLength(seven, 3.0001f));
    }

    [Fact]
    public void Points_extrapolate_past_the_end_while_tangents_clamp()
    {
        var p = QuarterCircle(10f);
        Assert.Equal(CubicBezier.GetTangent(p[0], p[1], p[2], p[3], 1f), CubicBezier.GetTangent(p[0], p[1], p[2], p[3], 1.5f));
        Assert.Equal(new Vector3(45, 0, 0), CubicBezier.GetPoint(_straight[0], _straight[1], _straight[2], _straight[3], 1.5f));
        Assert.Equal(new Vector3(-1, 0, 0), CubicBezier.GetTangent(p[0], p[1], p[2], p[3], 1f));
        var still = Vector3.One;
        Assert.Equal(Vector3.Zero, CubicBezier.GetTangent(still, still, still, still, 0.5f));
    }
}
