// FrameBenchmarks: the cost and allocation of one headless frame, empty and with many idle components.
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessDriver _driver = null!;

    [Params(0, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup() => _driver = BenchScenes.Build(Components);

    [Benchmark]
    public void OneFrame() => _driver.Step();

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();
}
