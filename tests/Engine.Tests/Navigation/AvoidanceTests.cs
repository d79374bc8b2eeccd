// Local avoidance on its own: pairs and small groups in the open, where the outcome is clear.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;
using Xunit.Abstractions;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class AvoidanceTests(ITestOutputHelper output) : EngineTest
{
    private static bool Open(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        return true;
    }

    private NavAgent Agent(Vector3 at)
    {
        var agent = new SceneObject("agent").AddComponent<NavAgent>();
        agent.Transform.Position = at;
        return agent;
    }

    /// <summary>True when moving at relative velocity v from relative position p never brings the centres closer than r within the horizon.</summary>
    private static bool Free(Vector2 p, Vector2 v, float r, float horizon)
    {
        // Closest approach of the line p − v·t for t in [0, horizon].
        var t = v.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p, v) / v.LengthSquared(), 0f, horizon) : 0f;
        return (p - v * t).Length() >= r - 1e-3f;
    }

    [Fact]
    public void Against_one_standing_neighbour_the_chosen_velocity_is_the_nearest_safe_one()
    {
        var rng = new Random(9);
        Span<HalfPlane> planes = stackalloc HalfPlane[1];
        Span<HalfPlane> scratch = stackalloc HalfPlane[1];
        for (var k = 0; k < 300; k++)
        {
            var p = new Vector2((float)rng.NextDouble() * 6 - 3, (float)rng.NextDouble() * 6 - 3);
            if (p.Length() < 0.8f)
                continue;
            var pref = new Vector2((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
            // Walking as it wants; the neighbour stands still and leaves all the avoiding to us (share 1).
            planes[0] = NavAvoidance.Plane(p, pref, Vector2.Zero, 0.7f, 1f, 1f, 1f / 60f);
            var chosen = NavAvoidance.Solve(planes, pref, 3f, scratch);
            Assert.True(chosen.Length() <= 3f + 1e-3f);
            Assert.True(Free(p, chosen, 0.7f, 1f), $"case {k}: {chosen} runs into the neighbour at {p}");
            // Nothing safe within the speed limit is nearer to what we wanted (brute force over a fine polar grid).
            var best = float.MaxValue;
            for (var a = 0; a < 360; a++)
            {
                for (var m = 0; m <= 60; m++)
                {
                    var v = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * (3f * m / 60f);
                    if (Free(p, v, 0.7f, 1f))
                        best = MathF.Min(best, Vector2.Distance(v, pref));
                }
            }
            Assert.True(Vector2.Distance(chosen, pref) <= best + 0.06f, $"case {k}: {chosen} is {Vector2.Distance(chosen, pref)} from {pref}; the best safe one is {best}");
        }
    }

    [Theory]
    [InlineData(2)] // head-on
    [InlineData(4)] // a cross of four, each to the opposite side
    [InlineData(8)] // a ring of eight swapping through the middle
    public void Agents_swapping_places_through_each_other_get_there_without_overlapping(int count)
    {
        NavWorld.Current.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(30f, 1f, 30f))), Open);
        var centre = new Vector3(15f, 0f, 15f);
        var agents = new List<NavAgent>();
        var goals = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f;
            agents.Add(Agent(centre + offset));
            goals.Add(centre - offset);
        }
        Step();
        for (var i = 0; i < count; i++)
            agents[i].SetDestination(goals[i]);
        var closest = float.MaxValue;
        var arrived = Driver.RunUntil(() =>
        {
            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
            }
            return agents.TrueForAll(a => a.IsParked);
        }, maxFrames: 60 * 20);
        output.WriteLine($"{count} agents: arrived {arrived} after {Time.GameTime:0.00} s, closest {closest:0.000}");
        Assert.True(arrived);
        Assert.True(closest >= 0.7f * 0.95f, $"bodies overlapped: centres {closest} apart");
    }
}
