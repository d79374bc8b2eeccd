// TimeHistogram: times in fixed bins, so percentiles need no list of every frame and the memory stays
// the same however long a run lasts: 0.01 ms bins up to 20 ms, then bins 0.5 % wide up to an hour. A
// percentile reads as the middle of its bin, kept within the smallest and largest value seen (so the
// ends, and a run of equal values, read exactly; the first bin, under 0.01 ms, reads as 0). The run's frame statistics and the frame profiler's
// steps both keep their times here.
namespace SiegeTide.Engine.Diagnostics;

public sealed class TimeHistogram
{
    private const double FineWidth = 0.01;
    private const double FineEnd = 20.0;
    private const int FineBins = 2000;
    private const double CoarseRatio = 1.005;

    // ln(3 600 000 ms / 20 ms) / ln(1.005) ≈ 2 424 bins above 20 ms.
    private static readonly int _coarseBins = (int)Math.Ceiling(Math.Log(3_600_000.0 / FineEnd) / Math.Log(CoarseRatio)) + 1;
    private static readonly double _logRatio = Math.Log(CoarseRatio);

    private readonly long[] _bins = new long[FineBins + _coarseBins];
    private double _sum;

    public long Count { get; private set; }

    public double Min { get; private set; } = double.PositiveInfinity;

    public double Max { get; private set; }

    public double Mean => Count > 0 ? _sum / Count : 0;

    public void Add(double ms)
    {
        if (!(ms >= 0))
            ms = 0; // NaN or a clock that stepped back
        _bins[BinOf(ms)]++;
        _sum += ms;
        Count++;
        Min = Math.Min(Min, ms);
        Max = Math.Max(Max, ms);
    }

    /// <summary>The p-th percentile (nearest rank), as the middle of its bin kept within the smallest and largest value seen; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (Count == 0)
            return 0;
        var rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        if (rank == 1)
            return Min; // the ends are known exactly
        if (rank == Count)
            return Max;
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
                return Math.Clamp(Middle(i), Min, Max);
        }
        return Max;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        _sum = 0;
        Count = 0;
        Min = double.PositiveInfinity;
        Max = 0;
    }

    private static int BinOf(double ms)
    {
        if (ms < FineEnd)
            return (int)(ms / FineWidth);
        var coarse = (int)(Math.Log(ms / FineEnd) / _logRatio);
        return FineBins + Math.Min(coarse, _coarseBins - 1);
    }

    private static double Middle(int bin)
    {
        if (bin == 0)
            return 0; // under 0.01 ms: a step that took no time reads as none
        if (bin < FineBins)
            return (bin + 0.5) * FineWidth;
        var k = bin - FineBins;
        return FineEnd * Math.Pow(CoarseRatio, k + 0.5);
    }
}
