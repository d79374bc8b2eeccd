// HeadlessDriver: runs the loop without a window at a fixed real delta (1/60 s by default), frame by
// frame, as tests, the headless runner and the benchmarks need.
namespace SiegeTide.Engine.Core;

public sealed class HeadlessDriver
{
    public HeadlessDriver(float frameDelta = 1f / 60f)
    {
        FrameDelta = frameDelta;
    }

    public GameLoop Loop { get; } = new();

    public float FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Loop.RunFrame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Loop.RunFrame(FrameDelta);
            if (condition())
                return true;
        }
        return false;
    }

    /// <summary>Runs frames until game time has advanced by at least <paramref name="seconds"/>.</summary>
    public void RunForGameSeconds(float seconds, int maxFrames = 1_000_000)
    {
        var end = Time.GameTimeExact + seconds - 1e-6;
        for (var i = 0; i < maxFrames && Time.GameTimeExact < end; i++)
            Loop.RunFrame(FrameDelta);
    }
}
