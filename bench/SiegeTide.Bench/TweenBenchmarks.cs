// TweenBenchmarks: the per-frame cost of the tweening facility. StartAndKill starts one position tween
// and kills it with the storage already grown (it must allocate nothing); AdvanceAll advances N running
// endless tweens by one 1/60 s tick, as frame step 8 does.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Tick = 1f / 60f;

    private Transform _box = null!;

    [Params(1000)]
    public int N { get; set; }

    [GlobalSetup(Target = nameof(StartAndKill))]
    public void SetupStartAndKill()
    {
        Fresh();
        _box = new SceneObject("box").Transform;
        for (var i = 0; i < 1000; i++)
            StartAndKill();
    }

    [GlobalSetup(Target = nameof(AdvanceAll))]
    public void SetupAdvanceAll()
    {
        Fresh();
        Tweens.SetCapacity(N, 0);
        for (var i = 0; i < N; i++)
        {
            var t = new SceneObject($"box {i}").Transform;
            // Endless, so they are still running however many ticks the benchmark takes.
            t.TweenLocalPosition(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 60; i++)
            AdvanceAll();
    }

    [Benchmark]
    public void StartAndKill() => _box.TweenLocalPosition(new Vector3(0f, 2f, 0f), 1f).Kill();

    [Benchmark]
    public void AdvanceAll() => TweenRunner.Update(Tick, Tick);

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    private static void Fresh()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
    }
}
