// CubicBezier: the maths of one cubic Bezier segment (four control points): point, unit tangent, a
// fixed-step arc-length table and the inverse lookup from a running length back to a curve parameter.
// Everything is in 32-bit floats, because built path meshes must come out the same on every machine.
using System.Numerics;

namespace SiegeTide.Engine.Curves;

public static class CubicBezier
{
    /// <summary>Below this length a direction counts as zero.</summary>
    public const float MinDirectionLength = 0.00001f;

    /// <summary>The point at <paramref name="t"/>; t is not clamped, so values past 0..1 extrapolate.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return (u * u * u * p0) + (3f * (u * u) * t * p1) + (t * t * (3f * u) * p2) + (t * t * t * p3);
    }

    /// <summary>The unit direction at <paramref name="t"/> (clamped to 0..1), by de Casteljau; zero where the curve stands still.</summary>
    public static Vector3 GetTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var q0 = Lerp(p0, p1, t);
        var q1 = Lerp(p1, p2, t);
        var q2 = Lerp(p2, p3, t);
        var r0 = Lerp(q0, q1, t);
        var r1 = Lerp(q1, q2, t);
        return NormalizeOrZero(r1 - r0);
    }

    // Written out rather than Vector3.Lerp, whose rounding has changed between runtime versions.
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > MinDirectionLength ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// Running arc lengths of one segment at <paramref name="samples"/> equal parameter steps: entry i is the
    /// length up to parameter i / samples (computed as a quotient, never accumulated, so the last entry is the
    /// length up to the end anchor). The first entry is 0; the first sample is measured from
    /// <paramref name="previous"/>, which ends as the end anchor, so a chain of segments can carry it from one
    /// table to the next.
    /// </summary>
    public static float[] ArcLengthTable(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int samples, ref Vector3 previous)
    {
        if (samples < 1)
            throw new ArgumentOutOfRangeException(nameof(samples), samples, "A table needs at least one sample.");
        var table = new float[samples + 1];
        var sum = 0f;
        var prev = previous;
        for (var i = 1; i <= samples; i++)
        {
            var p = GetPoint(p0, p1, p2, p3, (float)i / samples);
            sum += Vector3.Distance(prev, p);
            table[i] = sum;
            prev = p;
        }
        previous = prev;
        return table;
    }

    /// <summary>
    /// The parameter at which the running length <paramref name="length"/> is reached in a table of N entries
    /// (entry i standing for parameter i / (N − 1)), interpolated between the two entries around it and
    /// rounded to four decimals. A length equal to an entry gives that entry's parameter exactly.
    /// </summary>
    public static float ParameterAtLength(ReadOnlySpan<float> table, float length)
    {
        if (table.Length < 2)
            return 0f;
        var last = table.Length - 1;
        var k = 0;
        var best = MathF.Abs(table[0] - length);
        for (var i = 1; i < table.Length; i++)
        {
            var diff = MathF.Abs(table[i] - length);
            if (diff < best)
            {
                best = diff;
                k = i;
            }
        }
        if (table[k] == length)
            return (float)k / last;
        int lower;
        if (table[k] > length)
            lower = Math.Max(k - 1, 0);
        else
            lower = Math.Min(k, last - 1);
        var upper = lower + 1;
        var span = table[upper] - table[lower];
        var f = span != 0f ? Math.Clamp((length - table[lower]) / span, 0f, 1f) : 0f;
        var t0 = (float)lower / last;
        var t1 = (float)upper / last;
        var t = t0 + f * (t1 - t0);
        return MathF.Round(t * 10000f, MidpointRounding.ToEven) / 10000f;
    }
}
