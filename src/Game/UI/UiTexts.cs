// UiTexts: the number texts of the overlay (counters, balance, loot), made once per number and then
// reused, so counts that tick every frame write no new strings.
using System.Globalization;

namespace SiegeTide.Game.UI;

public static class UiTexts
{
    // Sized for a session's worth of numbers, so filling them rarely grows them.
    private static readonly Dictionary<int, string> s_plain = new(1024);
    private static readonly Dictionary<long, string> s_counts = new(256);
    private static readonly Dictionary<int, string> s_loot = new(256);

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

    internal static void ResetStatics()
    {
        s_plain.Clear();
        s_counts.Clear();
        s_loot.Clear();
    }
}
