// FrameReadingBenchmarks: the frame-rate counter's text for a reading that wanders over a few values, as
// a window's frame time does from frame to frame: formatted into a buffer and found in the text cache.
using BenchmarkDotNet.Attributes;
using SiegeTide.Game.UI;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class FrameReadingBenchmarks
{
    private readonly float[] _frameTimes = new float[16];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < _frameTimes.Length; i++)
            _frameTimes[i] = 1f / 60f + (i - 8) * 0.0002f;
        foreach (var dt in _frameTimes)
            UiTexts.FrameReading(1f / dt, dt * 1000f);
    }

    [Benchmark]
    public string Reading()
    {
        var dt = _frameTimes[_next];
        _next = (_next + 1) & 15;
        return UiTexts.FrameReading(1f / dt, dt * 1000f);
    }
}
