// TimeHistogram: frame times in fixed bins, so percentiles need no list of every frame and the memory
// stays the same however long a run lasts. Bins are 0.01 ms wide up to 10 ms, 0.1 ms up to 100 ms and
// 1 ms up to 1 s; anything longer falls into the last bin. A percentile reads as the middle of its bin
// (the first bin, under 0.01 ms, reads as 0: a step that took no time shows none).
namespace SiegeTide.Engine.Diagnostics;

public sealed class TimeHistogram
{
    private const int FineBins = 1000;    // 0.01 ms up to 10 ms
    private const int MiddleBins = 900;   // 0.1 ms from 10 to 100 ms
    private const int CoarseBins = 900;   // 1 ms from 100 ms to 1 s
    private const int BinCount = FineBins + MiddleBins + CoarseBins + 1;

    private readonly long[] _bins = new long[BinCount];
    private double _sum;

    public long Count { get; private set; }

    public double Mean => Count > 0 ? _sum / Count : 0;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0)
            ms = 0;
        _bins[Bin(ms)]++;
        _sum += ms;
        Count++;
    }

    /// <summary>The time below which <paramref name="percent"/> % of the values lie; 0 with none.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0)
            return 0;
        var rank = (long)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count);
        if (rank < 1)
            rank = 1;
        long seen = 0;
        for (var i = 0; i < BinCount; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return Middle(i);
        }
        return Middle(BinCount - 1);
    }

    public void Clear()
    {
        Array.Clear(_bins);
        _sum = 0;
        Count = 0;
    }

    private static int Bin(double ms)
    {
        if (ms < 10)
            return (int)(ms * 100);
        if (ms < 100)
            return FineBins + (int)((ms - 10) * 10);
        if (ms < 1000)
            return FineBins + MiddleBins + (int)(ms - 100);
        return BinCount - 1;
    }

    private static double Middle(int bin)
    {
        if (bin == 0)
            return 0;
        if (bin < FineBins)
            return (bin + 0.5) * 0.01;
        if (bin < FineBins + MiddleBins)
            return 10 + (bin - FineBins + 0.5) * 0.1;
        if (bin < BinCount - 1)
            return 100 + (bin - FineBins - MiddleBins + 0.5);
        return 1000;
    }
}
