// The crowd, headless and seeded: 500 agents landing in ten squads round the island and sent at once
// to formation places in rings round a walled keep reach them; at no frame does any agent stand on a
// blocked cell, and none goes two seconds without progress (getting at least 5 cm nearer its place
// along its path, or standing parked).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;
using Xunit.Abstractions;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class CrowdTests(ITestOutputHelper output) : EngineTest
{
    private const int Count = 500;

    /// <summary>Between neighbouring places, along a ring and between rings: bodies 0.7 across leave 0.3 between them.</summary>
    private const float Spacing = 1.0f;

    private static readonly Rect _keep = new(24f, 24f, 36f, 36f);

    private static bool Ground(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        return !_keep.Contains(x, z);
    }

    /// <summary>Places in rings round the keep, innermost first.</summary>
    private static List<Vector3> RingPlaces(NavGrid grid, int count)
    {
        var places = new List<Vector3>();
        for (var ring = 0; places.Count < count; ring++)
        {
            var r = _keep.Grow(0.9f + ring * Spacing);
            var side = r.X1 - r.X0;
            var perimeter = 4f * side;
            var steps = (int)(perimeter / Spacing);
            for (var k = 0; k < steps && places.Count < count; k++)
            {
                var t = k * perimeter / steps;
                var edge = (int)(t / side);
                var u = t - edge * side;
                var p = edge switch
                {
                    0 => new Vector3(r.X0 + u, 0f, r.Z0),
                    1 => new Vector3(r.X1, 0f, r.Z0 + u),
                    2 => new Vector3(r.X1 - u, 0f, r.Z1),
                    _ => new Vector3(r.X0, 0f, r.Z1 - u),
                };
                if (grid.IsWalkable(p))
                    places.Add(p);
            }
        }
        return places;
    }

    [Fact]
    public void Five_hundred_agents_reach_their_places_never_on_a_blocked_cell_and_never_two_seconds_without_progress()
    {
        var world = NavWorld.Current;
        var grid = world.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(60f, 1f, 60f))), Ground);
        var rng = new Random(5);
        var agents = new List<NavAgent>();
        for (var i = 0; i < Count; i++)
        {
            // Ten squads of fifty, landing south and north of the keep.
            var squad = i / 50;
            var centre = new Vector2(8f + squad % 5 * 11f, squad < 5 ? 6f : 54f);
            var agent = new SceneObject($"agent {i}").AddComponent<NavAgent>();
            agent.Transform.Position = new Vector3(centre.X + (float)(rng.NextDouble() * 6 - 3), 0f, centre.Y + (float)(rng.NextDouble() * 6 - 3));
            agent.Speed = 3f + (float)rng.NextDouble();
            agent.StoppingDistance = 0.1f;
            agents.Add(agent);
        }
        Step();
        // As a formation hands them out: the innermost places first, each to the nearest agent still without one.
        var places = new Vector3[Count];
        var free = new List<int>(Enumerable.Range(0, Count));
        foreach (var place in RingPlaces(grid, Count))
        {
            var best = 0;
            for (var k = 1; k < free.Count; k++)
            {
                if (Vector3.DistanceSquared(agents[free[k]].Transform.Position, place) < Vector3.DistanceSquared(agents[free[best]].Transform.Position, place))
                    best = k;
            }
            places[free[best]] = place;
            free.RemoveAt(best);
        }
        for (var i = 0; i < Count; i++)
            Assert.True(agents[i].SetDestination(places[i]));

        var since = new float[Count];
        var best2 = new float[Count];
        var serial = new int[Count];
        Array.Fill(best2, float.MaxValue);
        var longest = 0f;
        var longestAgent = -1;
        var tolerance = 0.1f + world.ResumeMargin;
        var frames = 0;
        var done = false;
        while (frames < 60 * 90 && !done)
        {
            Step();
            frames++;
            var now = Time.GameTime;
            done = true;
            for (var i = 0; i < Count; i++)
            {
                var a = agents[i];
                var cell = grid.CellAt(a.Transform.Position);
                Assert.True(cell >= 0 && grid.IsWalkable(cell), $"agent {i} stands on a blocked cell at frame {frames}");
                var left = a.RemainingDistance;
                // A new path (the planned one replacing the straight start) measures afresh.
                if (a.IsParked || left < best2[i] - 0.05f || a.State.PathSerial != serial[i])
                {
                    since[i] = now;
                    best2[i] = left;
                    serial[i] = a.State.PathSerial;
                }
                if (now - since[i] > longest)
                {
                    longest = now - since[i];
                    longestAgent = i;
                }
                done &= a.IsParked && Vector3.Distance(a.Transform.Position, places[i]) <= tolerance;
            }
        }
        output.WriteLine($"all at their places after {frames / 60f:0.0} s; longest without progress {longest:0.00} s (agent {longestAgent}); paths planned {world.PathsPlanned}");
        Assert.True(done, "not every agent reached its place within 90 s");
        Assert.True(longest <= 2f, $"agent {longestAgent} went {longest:0.00} s without progress");
    }
}
