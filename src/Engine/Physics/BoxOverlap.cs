// BoxOverlap: a quick exact answer to "do these two boxes overlap?" for the trigger pass, where a raid's
// striking soldiers hold their reach boxes against the castle's boxes and each step asked Jitter2's general
// overlap test (a support-map search through the wrapped shapes) over a hundred times. Separating axes on
// two turned boxes take a few dozen multiplications. The answer is only used when it is a clear yes: the
// boxes are shrunk by a hair first, so a yes here means they overlap deeply enough that the general test
// says yes as well, and anything else (touching, apart, not two boxes) is left to the general test.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace SiegeTide.Engine.Physics;

internal static class BoxOverlap
{
    // How far the boxes are shrunk on every side before the test.
    private const float Margin = 1e-3f;

    // Added to the turned half-extents against rounding where two edges are nearly parallel.
    private const float Slack = 1e-6f;

    /// <summary>
    /// True when both shapes are boxes (bare or placed in their bodies) and, at the given body poses, they
    /// overlap by more than the margin; false says nothing.
    /// </summary>
    public static bool Deep(RigidBodyShape a, Vector3 posA, Quaternion rotA, RigidBodyShape b, Vector3 posB, Quaternion rotB)
    {
        if (!Describe(a, posA, rotA, out var ca, out var qa, out var ha) || !Describe(b, posB, rotB, out var cb, out var qb, out var hb))
            return false;
        return Overlap(ca, qa, ha - new Vector3(Margin), cb, qb, hb - new Vector3(Margin));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Describe(RigidBodyShape shape, Vector3 bodyPos, Quaternion bodyRot, out Vector3 centre, out Quaternion turn, out Vector3 half)
    {
        switch (shape)
        {
            case BoxPart box:
                centre = bodyPos;
                turn = bodyRot;
                half = (Vector3)box.Size * 0.5f;
                return true;
            case OffsetPart { BoxHalf: var h } part when h.X > 0f:
                centre = bodyPos + Vector3.Transform((Vector3)part.Translation, bodyRot);
                turn = bodyRot * part.BoxTurn;
                half = h;
                return true;
            default:
                centre = default;
                turn = default;
                half = default;
                return false;
        }
    }

    /// <summary>Separating axes for two boxes given by centre, turn and half-extents; a box with a non-positive half-extent never overlaps.</summary>
    internal static bool Overlap(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        if (ha.X <= 0f || ha.Y <= 0f || ha.Z <= 0f || hb.X <= 0f || hb.Y <= 0f || hb.Z <= 0f)
            return false;
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, qa), Vector3.Transform(Vector3.UnitY, qa), Vector3.Transform(Vector3.UnitZ, qa)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, qb), Vector3.Transform(Vector3.UnitY, qb), Vector3.Transform(Vector3.UnitZ, qb)];
        Span<float> ea = [ha.X, ha.Y, ha.Z];
        Span<float> eb = [hb.X, hb.Y, hb.Z];
        // r[i, j] = a_i · b_j, the turn of B in A's frame; t = B's centre in A's frame.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[3 * i + j] = Vector3.Dot(a[i], b[j]);
                abs[3 * i + j] = MathF.Abs(r[3 * i + j]) + Slack;
            }
        }
        var d = cb - ca;
        Span<float> t = [Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2])];
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * abs[3 * i] + eb[1] * abs[3 * i + 1] + eb[2] * abs[3 * i + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + eb[j])
                return false;
        }
        // The nine axes a_i × b_j.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * abs[3 * i2 + j] + ea[i2] * abs[3 * i1 + j];
                var rb = eb[j1] * abs[3 * i + j2] + eb[j2] * abs[3 * i + j1];
                var s = t[i2] * r[3 * i1 + j] - t[i1] * r[3 * i2 + j];
                if (MathF.Abs(s) > ra + rb)
                    return false;
            }
        }
        return true;
    }
}
