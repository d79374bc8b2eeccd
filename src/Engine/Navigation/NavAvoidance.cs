// NavAvoidance: reciprocal velocity obstacles for local avoidance. Each neighbour gives a half-plane of
// velocities that avoid it for the time horizon, each side taking its share of the change; the new
// velocity is the one nearest the preferred velocity within every half-plane and the speed limit (a small
// incremental linear program). When the neighbours leave no such velocity, the one that breaks the worst
// half-plane least is taken, so a tight crowd still moves apart evenly instead of freezing.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

/// <summary>The velocities v with dot(v − Point, Normal) ≥ 0.</summary>
internal struct HalfPlane
{
    public Vector2 Point;
    public Vector2 Normal;
}

internal static class NavAvoidance
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// The half-plane of velocities for an agent at velocity <paramref name="velocity"/> that avoid a neighbour at relative
    /// position <paramref name="relPos"/> moving at <paramref name="otherVelocity"/> for <paramref name="horizon"/> seconds.
    /// <paramref name="share"/> is this agent's part of the change (½ between equals); <paramref name="dt"/> resolves overlaps.
    /// </summary>
    public static HalfPlane Plane(Vector2 relPos, Vector2 velocity, Vector2 otherVelocity, float radius, float horizon, float share, float dt)
    {
        var relVel = velocity - otherVelocity;
        var dist2 = relPos.LengthSquared();
        var r2 = radius * radius;
        Vector2 normal, u;
        if (dist2 > r2)
        {
            var invTau = 1f / horizon;
            var w = relVel - relPos * invTau; // from the centre of the cut-off circle
            var wl2 = w.LengthSquared();
            var along = Vector2.Dot(w, relPos);
            if (along < 0f && along * along > r2 * wl2)
            {
                // Closest to the cut-off circle: push out radially.
                var wl = MathF.Sqrt(wl2);
                normal = wl > Epsilon ? w / wl : -Vector2.Normalize(relPos);
                u = normal * (radius * invTau - wl);
            }
            else
            {
                // Closest to a leg of the cone: project onto it.
                var leg = MathF.Sqrt(dist2 - r2);
                Vector2 dir;
                if (Cross(relPos, w) > 0f)
                {
                    dir = new Vector2(relPos.X * leg - relPos.Y * radius, relPos.X * radius + relPos.Y * leg) / dist2;
                    normal = new Vector2(-dir.Y, dir.X);
                }
                else
                {
                    dir = new Vector2(relPos.X * leg + relPos.Y * radius, -relPos.X * radius + relPos.Y * leg) / dist2;
                    normal = new Vector2(dir.Y, -dir.X);
                }
                u = Vector2.Dot(relVel, dir) * dir - relVel;
            }
        }
        else
        {
            // Already overlapping: get apart within this step.
            var invDt = 1f / MathF.Max(dt, 1e-4f);
            var w = relVel - relPos * invDt;
            var wl = w.Length();
            normal = wl > Epsilon ? w / wl : (dist2 > Epsilon * Epsilon ? -Vector2.Normalize(relPos) : Vector2.UnitX);
            u = normal * (radius * invDt - wl);
        }
        return new HalfPlane { Point = velocity + share * u, Normal = normal };
    }

    /// <summary>The velocity nearest <paramref name="preferred"/> within every plane and <paramref name="maxSpeed"/>; the least-bad one when none fits.</summary>
    public static Vector2 Solve(ReadOnlySpan<HalfPlane> planes, Vector2 preferred, float maxSpeed, Span<HalfPlane> scratch)
    {
        var failed = Solve2(planes, preferred, maxSpeed, towards: false, out var result);
        if (failed < planes.Length)
            result = SolveLeastBad(planes, failed, maxSpeed, result, scratch);
        return result;
    }

    /// <summary>Incremental 2-D program. With <paramref name="towards"/> the target is a direction to go as far as possible along.</summary>
    private static int Solve2(ReadOnlySpan<HalfPlane> planes, Vector2 target, float maxSpeed, bool towards, out Vector2 result)
    {
        if (towards)
            result = target * maxSpeed;
        else if (target.LengthSquared() > maxSpeed * maxSpeed)
            result = Vector2.Normalize(target) * maxSpeed;
        else
            result = target;
        for (var i = 0; i < planes.Length; i++)
        {
            if (Vector2.Dot(result - planes[i].Point, planes[i].Normal) >= 0f)
                continue;
            var kept = result;
            if (!SolveOnLine(planes, i, target, maxSpeed, towards, ref result))
            {
                result = kept;
                return i;
            }
        }
        return planes.Length;
    }

    /// <summary>The best point on the boundary of plane i that keeps planes 0 … i−1 and the speed limit.</summary>
    private static bool SolveOnLine(ReadOnlySpan<HalfPlane> planes, int i, Vector2 target, float maxSpeed, bool towards, ref Vector2 result)
    {
        var p = planes[i].Point;
        var n = planes[i].Normal;
        var d = new Vector2(-n.Y, n.X);
        var pd = Vector2.Dot(p, d);
        var disc = pd * pd + maxSpeed * maxSpeed - p.LengthSquared();
        if (disc < 0f)
            return false; // the line misses the speed disc
        var root = MathF.Sqrt(disc);
        var lo = -pd - root;
        var hi = -pd + root;
        for (var j = 0; j < i; j++)
        {
            var nj = planes[j].Normal;
            var denom = Vector2.Dot(d, nj);
            var numer = Vector2.Dot(planes[j].Point - p, nj);
            if (MathF.Abs(denom) <= Epsilon)
            {
                if (numer > 0f)
                    return false; // parallel and wholly outside plane j
                continue;
            }
            var t = numer / denom;
            if (denom > 0f)
                lo = MathF.Max(lo, t);
            else
                hi = MathF.Min(hi, t);
            if (lo > hi)
                return false;
        }
        float best;
        if (towards)
            best = Vector2.Dot(target, d) > 0f ? hi : lo;
        else
            best = Math.Clamp(Vector2.Dot(target - p, d), lo, hi);
        result = p + best * d;
        return true;
    }

    /// <summary>From the first plane that could not be kept, minimise the largest violation over all planes.</summary>
    private static Vector2 SolveLeastBad(ReadOnlySpan<HalfPlane> planes, int first, float maxSpeed, Vector2 result, Span<HalfPlane> scratch)
    {
        var worst = 0f;
        for (var i = first; i < planes.Length; i++)
        {
            var violation = -Vector2.Dot(result - planes[i].Point, planes[i].Normal);
            if (violation <= worst)
                continue;
            // Where plane i is broken no more than each earlier plane j: the half-plane dot(v, nj − ni) ≥ pj·nj − pi·ni.
            var count = 0;
            var ni = planes[i].Normal;
            var ci = Vector2.Dot(planes[i].Point, ni);
            for (var j = 0; j < i; j++)
            {
                var nj = planes[j].Normal;
                var diff = nj - ni;
                var len = diff.Length();
                if (len <= Epsilon)
                    continue; // same direction: the deeper of the two decides alone
                var normal = diff / len;
                var offset = (Vector2.Dot(planes[j].Point, nj) - ci) / len;
                scratch[count++] = new HalfPlane { Point = normal * offset, Normal = normal };
            }
            var kept = result;
            if (Solve2(scratch[..count], ni, maxSpeed, towards: true, out var candidate) < count)
                result = kept; // rounding trouble: keep the last good answer
            else
                result = candidate;
            worst = -Vector2.Dot(result - planes[i].Point, ni);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
