// UiTexts: the number texts of the overlay (counters, balance, loot, the frame-rate reading), made once
// per number and then reused, so counts that tick every frame write no new strings.
using System.Globalization;

namespace SiegeTide.Game.UI;

public static class UiTexts
{
    // Sized for a session's worth of numbers, so filling them rarely grows them.
    private static readonly Dictionary<int, string> s_plain = new(2048);
    private static readonly Dictionary<long, string> s_counts = new(256);
    private static readonly Dictionary<int, string> s_loot = new(2048);
    private static readonly Dictionary<int, string> s_multipliers = new(16);

    // The frame-rate reading is written into a buffer and looked up by its characters, so the cache key is
    // exactly the text shown. A second or two of readings fill it; it is emptied should it ever grow past
    // its bound (a reading that wanders over many values for a long time).
    private const int MaxFrameReadings = 4096;
    private static readonly Dictionary<string, string> s_frameReadings = new(512, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_frameReadingLookup =
        s_frameReadings.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The numbers the count-ups and balances are made up to at start-up, so a first count-up makes no text either.</summary>
    public const int PrefilledNumbers = 999;

    /// <summary>Makes the plain and the loot texts of 0 to <see cref="PrefilledNumbers"/> ahead of play (at start-up, not in a frame).</summary>
    public static void Prefill()
    {
        for (var i = 0; i <= PrefilledNumbers; i++)
        {
            Int(i);
            Loot(i);
        }
    }

    /// <summary>A plain decimal integer.</summary>
    public static string Int(int value)
    {
        if (!s_plain.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            s_plain[value] = text;
        }
        return text;
    }

    /// <summary>"{left}/{total}".</summary>
    public static string Count(int left, int total)
    {
        var key = ((long)left << 32) | (uint)total;
        if (!s_counts.TryGetValue(key, out var text))
        {
            text = string.Create(CultureInfo.InvariantCulture, $"{left}/{total}");
            s_counts[key] = text;
        }
        return text;
    }

    /// <summary>Makes the texts "0/{total}" to "{total}/{total}" now, for a counter that will count down from <paramref name="total"/> in play.</summary>
    public static void PrefillCounts(int total)
    {
        for (var left = 0; left <= total; left++)
            Count(left, total);
    }

    /// <summary>"LOOT: {0} GOLD".</summary>
    public static string Loot(int coins)
    {
        if (!s_loot.TryGetValue(coins, out var text))
        {
            text = string.Create(CultureInfo.InvariantCulture, $"LOOT: {coins} GOLD");
            s_loot[coins] = text;
        }
        return text;
    }

    /// <summary>"x{multiplier}": a gate's value and the text a crate raises through it.</summary>
    public static string Multiplier(int multiplier)
    {
        if (!s_multipliers.TryGetValue(multiplier, out var text))
        {
            text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
            s_multipliers[multiplier] = text;
        }
        return text;
    }

    /// <summary>"{rate:0.}fps\n[{milliseconds:0.0}ms]": the whole rate over the frame time to a tenth.</summary>
    public static string FrameReading(float rate, float milliseconds)
    {
        Span<char> buffer = stackalloc char[64];
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, $"{rate:0.}fps\n[{milliseconds:0.0}ms]", out var written))
            return string.Create(CultureInfo.InvariantCulture, $"{rate:0.}fps\n[{milliseconds:0.0}ms]");
        var chars = buffer[..written];
        if (s_frameReadingLookup.TryGetValue(chars, out var text))
            return text;
        if (s_frameReadings.Count >= MaxFrameReadings)
            s_frameReadings.Clear();
        text = new string(chars);
        s_frameReadings[text] = text;
        return text;
    }

    internal static void ResetStatics()
    {
        s_plain.Clear();
        s_counts.Clear();
        s_loot.Clear();
        s_multipliers.Clear();
        s_frameReadings.Clear();
    }
}
