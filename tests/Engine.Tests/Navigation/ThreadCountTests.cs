// The crowd's steering and moves run on the engine's job threads. Every agent reads its neighbours as the
// pass began and writes only itself, so a crowd must walk exactly the same, to the last bit, whether the
// passes are spread over the workers or run on the main thread alone.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class ThreadCountTests : EngineTest
{
    [Fact]
    public void A_crowd_walks_the_same_on_the_job_threads_as_on_the_main_thread_alone()
    {
        var threaded = Walk();
        EngineState.Reset();
        Vector3[] alone;
        using (Jobs.MainThreadOnly())
            alone = Walk();
        Assert.Equal(alone.Length, threaded.Length);
        for (var i = 0; i < alone.Length; i++)
            Assert.True(alone[i] == threaded[i], $"agent {i}: {alone[i]} alone, {threaded[i]} on the job threads");
    }

    /// <summary>300 agents in two blocks crossing through a gap in a wall; where each stands after four seconds.</summary>
    private Vector3[] Walk()
    {
        static bool Ground(float x, float z, out float height, out int area)
        {
            height = 0f;
            area = NavAreas.Walkable;
            return !(z > 19f && z < 21f && MathF.Abs(x - 20f) > 3f); // a wall across the middle with a gap
        }

        var world = NavWorld.Current;
        world.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 1f, 40f))), Ground);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 300; i++)
        {
            var south = i % 2 == 0;
            var agent = new SceneObject($"agent {i}").AddComponent<NavAgent>();
            agent.Transform.Position = new Vector3(5f + i / 2 % 15 * 2f, 0f, south ? 3f + i / 30 * 1.2f : 37f - i / 30 * 1.2f);
            agent.Speed = 3f;
            agents.Add(agent);
        }
        Step();
        for (var i = 0; i < agents.Count; i++)
            Assert.True(agents[i].SetDestination(new Vector3(agents[i].Transform.Position.X, 0f, 40f - agents[i].Transform.Position.Z)));
        Step(240);
        return agents.Select(a => a.Transform.Position).ToArray();
    }
}
