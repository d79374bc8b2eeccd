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
        return CubicBezier.ArcLengthTable(p[0], p[1], p[2], p[3], 0.0025f, ref prev);
    }

    // An independent measurement: the curve's polynomial evaluated in double precision, a million chords.
    private static double MeasureLength(Vector3[] p, double to = 1.0, int steps = 1_000_000)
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
    public void A_straight_table_measures_the_segment_exactly_and_runs_one_sample_past_its_end()
    {
        var table = Table(_straight);
        Assert.Equal(402, table.Length);
        // Entry 400 lies at the 400th float step (0.99999917), entry 401 one step past the end anchor.
        Assert.Equal(MeasureLength(_straight, 0.99999917), table[400], 3);
        Assert.Equal(MeasureLength(_straight, 1.0024992), table[401], 3);
        Assert.Equal(30.075f, table[401], 3);
        for (var i = 1; i < table.Length; i++)
            Assert.Equal(0.075f, table[i] - table[i - 1], 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(250f)]
    public void A_quarter_circle_table_agrees_with_a_fine_measurement_and_the_arc(float radius)
    {
        var p = QuarterCircle(radius);
        var table = Table(p);
        var fine = MeasureLength(p, 0.99999917);
        // 400 chords fall short of the curve by about L·(Δθ)²/24 with Δθ = (π/2)/400: under 1e-6 of L.
        Assert.InRange(table[400], fine * (1 - 2e-6), fine * (1 + 2e-6));
        // The cubic approximates the circle to 0.03 % in radius, so its length is within 0.03 % of π·r/2.
        Assert.InRange(table[400], MathF.PI * radius / 2 * 0.9997f, MathF.PI * radius / 2 * 1.0003f);
    }

    [Fact]
    public void The_previous_sample_carries_into_the_next_table()
    {
        var first = _straight;
        Vector3[] second = [new(30, 0, 0), new(40, 0, 0), new(50, 0, 0), new(60, 0, 0)];
        var prev = first[0];
        CubicBezier.ArcLengthTable(first[0], first[1], first[2], first[3], 0.0025f, ref prev);
        Assert.Equal(30.075f, prev.X, 3);
        var next = CubicBezier.ArcLengthTable(second[0], second[1], second[2], second[3], 0.0025f, ref prev);
        // The first sample of the next segment lies where the last one of the previous ended.
        Assert.Equal(0f, next[1], 3);
        Assert.Equal(30f, next[^1], 3);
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
        Assert.Equal(7f / 401f, CubicBezier.ParameterAtLength(table, table[7]));
        Assert.NotEqual(7f / 401f, MathF.Round(7f / 401f, 4));
        Assert.Equal(0f, CubicBezier.ParameterAtLength(table, 0f));
        Assert.Equal(1f, CubicBezier.ParameterAtLength(table, table[^1]));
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
