// KeyMap: raylib key codes to the engine's keys.
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

/// <summary>
/// Builds one table of raylib and engine key pairs when the type is initialised, and offers it in
/// two forms. Build makes the array, for walking in order; ToDictionary indexes that same array for
/// lookup by raylib key. A key left out of Build is missing from both.
/// </summary>
internal static class KeyMap
{
    public static readonly (RL.KeyboardKey From, Key To)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs: static initialisers run in textual order, so above it ToDictionary
    /// would receive null and throw.
    /// </summary>
    public static readonly Dictionary<RL.KeyboardKey, Key> From = ToDictionary(Pairs);

    private static Dictionary<RL.KeyboardKey, Key> ToDictionary((RL.KeyboardKey From, Key To)[] pairs)
    {
        var map = new Dictionary<RL.KeyboardKey, Key>();
        // The indexer overwrites, so a raylib key listed twice keeps its last engine key, where
        // Add would throw.
        foreach (var (from, to) in pairs)
            map[from] = to;
        return map;
    }

    private static (RL.KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(RL.KeyboardKey, Key)>();
        // Needs the letters consecutive in both enums: i = 25 pairs raylib's Z (65 + 25 = 90) with
        // Key.A + 25.
        for (var i = 0; i < 26; i++)
            pairs.Add((RL.KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            pairs.Add((RL.KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++)
            pairs.Add((RL.KeyboardKey.F1 + i, Key.F1 + i));
        // Paired by name, so these don't depend on either enum's numeric order.
        pairs.AddRange(
        [
            (RL.KeyboardKey.Space, Key.Space), (RL.KeyboardKey.Enter, Key.Enter), (RL.KeyboardKey.Escape, Key.Escape),
            (RL.KeyboardKey.Backspace, Key.Backspace), (RL.KeyboardKey.Tab, Key.Tab), (RL.KeyboardKey.Delete, Key.Delete),
            (RL.KeyboardKey.Insert, Key.Insert), (RL.KeyboardKey.Home, Key.Home), (RL.KeyboardKey.End, Key.End),
            (RL.KeyboardKey.PageUp, Key.PageUp), (RL.KeyboardKey.PageDown, Key.PageDown),
            (RL.KeyboardKey.Left, Key.Left), (RL.KeyboardKey.Right, Key.Right), (RL.KeyboardKey.Up, Key.Up), (RL.KeyboardKey.Down, Key.Down),
            (RL.KeyboardKey.LeftShift, Key.LeftShift), (RL.KeyboardKey.RightShift, Key.RightShift),
            (RL.KeyboardKey.LeftControl, Key.LeftControl), (RL.KeyboardKey.RightControl, Key.RightControl),
            (RL.KeyboardKey.LeftAlt, Key.LeftAlt), (RL.KeyboardKey.RightAlt, Key.RightAlt),
            (RL.KeyboardKey.Minus, Key.Minus), (RL.KeyboardKey.Period, Key.Period), (RL.KeyboardKey.Comma, Key.Comma),
            (RL.KeyboardKey.KpEnter, Key.KeypadEnter),
        ]);
        return [.. pairs];
    }
}
