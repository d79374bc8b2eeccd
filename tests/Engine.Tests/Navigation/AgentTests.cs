// Agents one by one: walking round walls to a stop, parking without jitter, setting off before their path
// is planned, the planning budget, replanning round a newly carved obstacle, turning, and replaying
// exactly under the same seed.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class AgentTests : EngineTest
{
    /// <summary>A 30 × 30 field with a wall at x ∈ [14, 15) and two gaps: z ∈ [6, 8) and z ∈ [24, 26).</summary>
    private static bool TwoGaps(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        var wall = x >= 14f && x < 15f;
        var gap = (z >= 6f && z < 8f) || (z >= 24f && z < 26f);
        return !wall || gap;
    }

    private NavGrid Field() => NavWorld.Current.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(30f, 1f, 30f))), TwoGaps);

    private static NavAgent Agent(Vector3 at, float stopping = 0.2f)
    {
        var agent = new SceneObject("agent").AddComponent<NavAgent>();
        agent.Transform.Position = at;
        agent.StoppingDistance = stopping;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_the_wall_and_parks_within_its_stopping_distance_without_jitter()
    {
        var grid = Field();
        var agent = Agent(new Vector3(5f, 3f, 10f));
        Step();
        Assert.Equal(0f, agent.Transform.Position.Y); // put on the ground when it came
        var goal = new Vector3(25f, 0f, 10f);
        Assert.True(agent.SetDestination(goal));
        var fastest = 0f;
        Assert.True(Driver.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, agent.CurrentSpeed);
            Assert.True(grid.IsWalkable(agent.Transform.Position));
            return agent.IsParked;
        }, 60 * 20));
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) <= agent.StoppingDistance + 1e-3f);
        Assert.InRange(fastest, agent.Speed * 0.95f, agent.Speed + 1e-3f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Step(30); // the last of its speed, braking
        var parkedAt = agent.Transform.Position;
        Assert.True(Vector3.Distance(parkedAt, goal) <= agent.StoppingDistance);
        Step(120);
        Assert.True(agent.IsParked);
        Assert.Equal(parkedAt, agent.Transform.Position);
        Assert.Equal(0f, agent.CurrentSpeed);
    }

    [Fact]
    public void A_parked_agent_set_back_within_the_margin_stays_put_and_beyond_it_walks_back()
    {
        Field();
        var agent = Agent(new Vector3(5f, 0f, 10f), stopping: 0.3f);
        Step();
        agent.SetDestination(new Vector3(10f, 0f, 10f));
        Assert.True(Driver.RunUntil(() => agent.IsParked, 600));
        // Pushed a little (under the stopping distance plus the margin): it stays.
        var near = agent.Transform.Position + new Vector3(0.15f, 0f, 0f);
        agent.Warp(near);
        Step(30);
        Assert.True(agent.IsParked);
        Assert.Equal(near, agent.Transform.Position);
        // Pushed well off: back it goes.
        agent.Warp(new Vector3(8f, 0f, 12f));
        Step();
        Assert.False(agent.IsParked);
        Assert.True(Driver.RunUntil(() => agent.IsParked, 600));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10f, 0f, 10f)) <= 0.3f + 1e-3f);
    }

    [Fact]
    public void Without_its_path_yet_an_agent_heads_straight_for_the_goal_and_follows_the_path_once_it_comes()
    {
        Field();
        var world = NavWorld.Current;
        world.MaxPathsPerFrame = 0; // the planner is busy
        var agent = Agent(new Vector3(5f, 0f, 16f));
        Step();
        var goal = new Vector3(25f, 0f, 16f);
        agent.SetDestination(goal);
        Step(20);
        Assert.True(agent.PathPending, agent.Transform.Position.ToString());
        Assert.True(agent.CurrentSpeed > 1f);
        Assert.True(agent.Transform.Position.X > 5.3f, agent.Transform.Position.ToString()); // a third of a second of speeding up along the straight line
        world.MaxPathsPerFrame = 8;
        Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.Path.Corners.Count >= 2); // round a gap
        Assert.True(Driver.RunUntil(() => agent.IsParked, 60 * 20));
    }

    [Fact]
    public void The_planner_serves_its_queue_within_the_budget_while_everyone_is_already_walking()
    {
        Field();
        var world = NavWorld.Current;
        world.MaxPathsPerFrame = 2;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
            agents.Add(Agent(new Vector3(3f + i % 5, 0f, 12f + i / 5)));
        Step();
        foreach (var a in agents)
            a.SetDestination(new Vector3(25f, 0f, 15f));
        Step();
        Assert.Equal(2, world.PathsPlanned);
        Step(5);
        Assert.Equal(12, world.PathsPlanned);
        Assert.All(agents, a => Assert.True(a.CurrentSpeed > 0f));
    }

    // The step's searches run side by side, but the paths are handed out in queue order while the budget lasts:
    // a tiny budget gives one path a step, to the agents in the order they asked; a large one gives the most.
    [Theory]
    [InlineData(8, 1, 1)]
    [InlineData(8, 1_000_000, 8)]
    [InlineData(3, 1_000_000, 3)]
    public void Queued_paths_come_in_queue_order_within_the_step_limits(int maxPaths, int budget, int perStep)
    {
        Field();
        var world = NavWorld.Current;
        world.MaxPathsPerFrame = maxPaths;
        world.SearchBudgetPerFrame = budget;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
            agents.Add(Agent(new Vector3(3f + i % 4, 0f, 12f + i / 4)));
        Step();
        foreach (var a in agents)
            a.SetDestination(new Vector3(25f, 0f, 15f)); // behind the wall: every one queues
        for (var step = 1; step * perStep <= agents.Count; step++)
        {
            Step();
            Assert.Equal(step * perStep, world.PathsPlanned);
            for (var i = 0; i < agents.Count; i++)
                Assert.True(agents[i].PathPending == (i >= step * perStep), $"step {step}: agent {i} pending {agents[i].PathPending}");
        }
        Assert.All(agents.Take(agents.Count / perStep * perStep), a => Assert.True(a.Path.Corners.Count >= 2)); // round a gap
    }

    [Fact]
    public void An_obstacle_carved_across_the_path_makes_the_agent_go_the_other_way()
    {
        var grid = Field();
        var agent = Agent(new Vector3(10f, 0f, 7f));
        Step();
        agent.SetDestination(new Vector3(20f, 0f, 7f)); // straight through the near gap
        Step(10);
        var plug = new SceneObject("plug").AddComponent<NavObstacle>();
        plug.Transform.Position = new Vector3(14.5f, 0.5f, 7f);
        plug.Size = new Vector3(1f, 1f, 2.5f);
        var far = false;
        Assert.True(Driver.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(agent.Transform.Position));
            far |= agent.Transform.Position.Z > 20f;
            return agent.IsParked;
        }, 60 * 30));
        Assert.True(far, "it never went round by the far gap");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(20f, 0f, 7f)) < 0.25f);
    }

    [Fact]
    public void An_agent_turns_no_faster_than_its_angular_speed_to_face_where_it_walks()
    {
        Field();
        var agent = Agent(new Vector3(5f, 0f, 10f));
        agent.AngularSpeed = 90f;
        Step();
        agent.SetDestination(new Vector3(5f, 0f, 3f)); // behind it: it faces +Z and must walk −Z
        var last = 0f;
        for (var i = 0; i < 30; i++)
        {
            Step();
            var f = agent.Transform.Forward;
            var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            Assert.True(MathF.Abs(yaw - last) <= 90f / 60f + 0.01f || MathF.Abs(MathF.Abs(yaw - last) - 360f) <= 90f / 60f + 0.01f);
            last = yaw;
        }
        Step(120);
        var forward = agent.Transform.Forward;
        Assert.True(Vector3.Dot(forward, -Vector3.UnitZ) > 0.99f, $"faces {forward}");
    }

    [Fact]
    public void A_disabled_agent_takes_no_destination_and_is_put_on_the_grid_when_enabled()
    {
        var grid = Field();
        var agent = Agent(new Vector3(14.5f, 0f, 12f)); // inside the wall
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));
        agent.Enabled = true;
        Assert.True(agent.IsOnGrid);
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.InRange(MathF.Abs(agent.Transform.Position.X - 14.5f), 0.7f, 1.2f); // out to the first walkable cell beside the wall
    }

    private static List<Vector3> RunSmallCrowd()
    {
        EngineState.Reset();
        Rand.Seed(99);
        var driver = new HeadlessDriver();
        NavWorld.Current.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(30f, 1f, 30f))), TwoGaps);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
            agents.Add(Agent(new Vector3(4f + i % 6, 0f, 12f + i / 6)));
        driver.Step();
        for (var i = 0; i < agents.Count; i++)
            agents[i].SetDestination(new Vector3(22f + i % 5, 0f, 12f + i / 5));
        driver.Step(240);
        return agents.ConvertAll(a => a.Transform.Position);
    }

    [Fact]
    public void The_same_seed_replays_the_same_crowd_exactly()
    {
        var first = RunSmallCrowd();
        var second = RunSmallCrowd();
        Assert.Equal(first, second);
    }
}
