// LoopSeam: a looping buffer joins without a click when the jump from its last sample back to its first
// is no larger than the 99th percentile of the steps between neighbouring samples. The game tests share
// this file (linked in their project) for the music bed.
namespace SiegeTide.Engine.Tests.Support;

internal static class LoopSeam
{
    public static void AssertSmooth(short[] s)
    {
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])}, 99th percentile step {typical}");
    }
}
