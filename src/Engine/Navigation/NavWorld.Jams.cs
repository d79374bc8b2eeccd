// NavWorld: what keeps a crowd from jamming. Reciprocal avoidance alone is polite to a fault: in a dense
// crowd it pins everyone to their neighbours' velocities, mirror-image groups stand still, and streams
// meeting head-on press into each other. So walkers keep right when others come the other way, an agent
// held back turns ever further right until it moves (everyone turning the same way makes a knot
// circulate and come apart), a walker is never swept backwards by the flow around it, and near its end
// an agent that cannot get closer counts as arrived: it parks where it stands and walks the rest once
// the walkers around it have gone. A walker held up for most of a second stops giving way and presses
// on (bodies may overlap a little), while everyone else still avoids it: nobody waits for long. A walker that touches a parked agent bound for the same place parks
// too, so agents sharing a place gather round it instead of pushing for it.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>The widest turn to the right, in radians, for keeping right and for getting out of a knot.</summary>
    private const float KeepRightAngle = 0.5f;

    private const float ImpatienceAngle = 1.2f;

    /// <summary>The width of the lane ahead in which others count as coming the other way.</summary>
    private const float LaneWidth = 1.05f;

    /// <summary>How far ahead a turn is checked for a wall.</summary>
    private const float WallProbe = 0.6f;

    /// <summary>Within this much of its end an agent goes straight; bends fade in up to <see cref="BendFadeTo"/>.</summary>
    private const float BendFadeFrom = 1f;

    private const float BendFadeTo = 3f;

    /// <summary>How long a walker may go without getting nearer its end before it presses on regardless.</summary>
    private const float PressOnAfter = 0.75f;

    /// <summary>How many body radii from its end an agent that cannot get closer counts as arrived.</summary>
    private const float CrowdArriveRadii = 3f;

    /// <summary>How far from a parked agent short of its end the walkers must stay, and for how long, before it walks the rest.</summary>
    private const float SettleClearance = 1.5f;

    private const float SettleTime = 0.5f;

    /// <summary>Bends the wanted velocity to the right when walkers ahead come the other way or stand in the lane.</summary>
    private Vector2 KeepRight(Vector2 preferred, ref NavAgentState s, ReadOnlySpan<int> near)
    {
        var speed = preferred.Length();
        if (speed < 1e-3f)
            return preferred;
        var dir = preferred / speed;
        var oncoming = 0;
        for (var m = 0; m < near.Length; m++)
        {
            ref var o = ref _before[near[m]];
            if (o.Parked || !o.HasDestination)
                continue;
            var rel = o.Position - s.Position;
            var ahead = Vector2.Dot(rel, dir);
            var side = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
            if (ahead > 0f && side < LaneWidth && Vector2.Dot(o.Velocity, dir) < 0.25f * speed)
                oncoming++;
        }
        if (oncoming == 0)
            return preferred;
        return Bend(preferred, MathF.Min(KeepRightAngle, 0.1f * oncoming) * BendFade(s.Remaining), ref s);
    }

    /// <summary>Impatience: while the agent moves at under a quarter of the speed it wants, its way turns further right.</summary>
    private Vector2 Impatience(ref NavAgentState s, float dt, Vector2 preferred)
    {
        var speed = preferred.Length();
        if (speed < 1e-3f)
        {
            s.Frustration = 0f;
            return preferred;
        }
        var moving = s.Velocity.Length() / speed;
        s.Frustration = Math.Clamp(s.Frustration + (moving < 0.25f ? dt : -2f * dt), 0f, 1f);
        return Bend(preferred, s.Frustration * ImpatienceAngle * BendFade(s.Remaining), ref s);
    }

    /// <summary>0 near the end of the path, 1 well before it: bending the way near the goal would only circle it.</summary>
    private static float BendFade(float remaining) => Math.Clamp((remaining - BendFadeFrom) / (BendFadeTo - BendFadeFrom), 0f, 1f);

    /// <summary>
    /// Turns <paramref name="v"/> clockwise seen from above (+Z towards +X: to the walker's right) by <paramref name="angle"/>;
    /// to the left instead when the right leads straight into a wall, and not at all when both do.
    /// </summary>
    private Vector2 Bend(Vector2 v, float angle, ref NavAgentState s)
    {
        if (angle <= 0f)
            return v;
        var (sin, cos) = MathF.SinCos(angle);
        var right = new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
        if (OpenAhead(s.Position, right))
            return right;
        var left = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        return OpenAhead(s.Position, left) ? left : v;
    }

    private bool OpenAhead(Vector2 from, Vector2 v)
    {
        var len = v.Length();
        if (len < 1e-4f)
            return true;
        var probe = from + v / len * WallProbe;
        return _grid!.IsWalkable(new Vector3(probe.X, 0f, probe.Y));
    }

    /// <summary>Drops the part of the new velocity that would carry a walker away from where it wants to go: it may be stopped or pushed aside, not swept back.</summary>
    private static Vector2 HoldGround(Vector2 planned, Vector2 preferred)
    {
        var len = preferred.Length();
        if (len < 1e-4f)
            return planned;
        var dir = preferred / len;
        var along = Vector2.Dot(planned, dir);
        return along < 0f ? planned - along * dir : planned;
    }

    /// <summary>How long the agent has gone without getting 2 cm nearer the end of its path.</summary>
    private static void TrackProgress(ref NavAgentState s, float remaining, float dt)
    {
        if (remaining < s.Best - 0.02f)
        {
            s.Best = remaining;
            s.Stuck = 0f;
        }
        else
        {
            s.Stuck += dt;
        }
    }

    /// <summary>True (and parked) when the agent near its end has stopped getting closer.</summary>
    private bool ArrivedInCrowd(NavAgent agent, ref NavAgentState s, float remaining, float arrive)
    {
        if (remaining > MathF.Max(arrive, CrowdArriveRadii * agent.Radius) || s.Stuck < CrowdArriveTime)
            return false;
        Park(ref s, remaining);
        return true;
    }

    /// <summary>A parked agent short of its end walks the rest once no walker has come near it for a moment.</summary>
    private void Settle(NavAgent agent, ref NavAgentState s, ReadOnlySpan<int> near, float dt)
    {
        var arrive = MathF.Max(agent.StoppingDistance, ArriveEpsilon);
        if (s.Remaining <= arrive + 0.02f)
            return;
        for (var m = 0; m < near.Length; m++)
        {
            ref var o = ref _before[near[m]];
            if (!o.Parked && o.HasDestination && Vector2.DistanceSquared(o.Position, s.Position) < SettleClearance * SettleClearance)
            {
                s.Calm = 0f;
                return;
            }
        }
        s.Calm += dt;
        if (s.Calm < SettleTime)
            return;
        s.Parked = false;
        s.Best = s.Remaining;
        s.Stuck = 0f;
    }

    /// <summary>True when a walker touches a parked agent that stands nearer the same end of path.</summary>
    private bool JoinsParked(NavAgent agent, ref NavAgentState s, int otherSlot, ref Neighbour o, float radius, float d2)
    {
        var touch = radius * 1.1f + 0.05f;
        if (d2 > touch * touch || !o.HasDestination)
            return false;
        var end = agent.PathEnd;
        var otherEnd = _agents[_hashed[otherSlot]].PathEnd;
        var same = 0.5f * radius;
        if (Vector2.DistanceSquared(new Vector2(end.X, end.Z), new Vector2(otherEnd.X, otherEnd.Z)) > same * same)
            return false;
        return o.Remaining < s.Remaining;
    }
}
