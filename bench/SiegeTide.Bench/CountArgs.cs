// CountArgs: the arguments of the frame benchmarks: counts to measure, one run each, and "--frames=N".
using System.Globalization;

namespace SiegeTide.Bench;

internal static class CountArgs
{
    /// <summary>Reads the counts and the frame count; false (with the usage on standard error) on anything else.</summary>
    public static bool TryParse(string[] args, string usage, int defaultFrames, int[] defaultCounts, out int frames, out List<int> counts)
    {
        frames = defaultFrames;
        counts = [];
        foreach (var a in args)
        {
            if (a.StartsWith("--frames=", StringComparison.Ordinal) && int.TryParse(a["--frames=".Length..], CultureInfo.InvariantCulture, out var f) && f > 0)
                frames = f;
            else if (int.TryParse(a, CultureInfo.InvariantCulture, out var n) && n >= 0)
                counts.Add(n);
            else
            {
                Console.Error.WriteLine($"{usage.Split(' ')[0]}: unknown argument '{a}'. Usage: {usage}");
                return false;
            }
        }
        if (counts.Count == 0)
            counts.AddRange(defaultCounts);
        return true;
    }
}
