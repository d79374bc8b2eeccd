// BenchScenes: the scenes the frame benchmarks run.
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

/// <summary>A component whose update does nothing: the cost of the loop itself.</summary>
public sealed class IdleComponent : Component
{
    protected internal override void OnUpdate()
    {
    }
}

public static class BenchScenes
{
    /// <summary>A fresh engine whose scene holds <paramref name="components"/> idle components, 100 to an object.</summary>
    public static HeadlessDriver Build(int components)
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        SceneManager.SetBuildList(["bench"]);
        SceneManager.SetBuilders(_ => scene =>
        {
            SceneObject? holder = null;
            for (var i = 0; i < components; i++)
            {
                if (i % 100 == 0)
                    holder = new SceneObject($"holder {i / 100}");
                holder!.AddComponent<IdleComponent>();
            }
        });
        SceneManager.LoadNow("bench");
        var driver = new HeadlessDriver();
        driver.Step(120); // starts done, JIT warm
        return driver;
    }
}
