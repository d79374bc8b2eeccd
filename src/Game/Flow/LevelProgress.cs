// LevelProgress: what the player has won, kept in the stored settings as one integer per level
// ("Level_07_Won" = 1). The first level is always open; any other opens once the level before it is
// won (or once it was won itself, so reordering the build never locks a won level). Designers can open
// every level from the menu's tuning page; that switch is stored too.
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Flow;

public static class LevelProgress
{
    public const string UnlockAllKey = "Debug_UnlockAllLevels";

    public static string WonKey(string level) => "Level_" + level + "_Won";

    public static bool IsWon(string level) => StoredSettings.GetInt(WonKey(level)) == 1;

    public static void MarkWon(string level) => StoredSettings.SetInt(WonKey(level), 1);

    public static bool UnlockAll
    {
        get => StoredSettings.GetInt(UnlockAllKey) == 1;
        set => StoredSettings.SetInt(UnlockAllKey, value ? 1 : 0);
    }

    /// <summary>Whether the level at <paramref name="index"/> of the build list (0 is the menu) may be started from the menu.</summary>
    public static bool IsUnlocked(IReadOnlyList<string> levels, int index)
    {
        if (index <= 0 || index >= levels.Count)
            return false;
        return index == 1 || UnlockAll || IsWon(levels[index]) || IsWon(levels[index - 1]);
    }

    /// <summary>The build index of the first level not won yet; the first level once all are won.</summary>
    public static int FirstUnwon(IReadOnlyList<string> levels)
    {
        for (var i = 1; i < levels.Count; i++)
        {
            if (!IsWon(levels[i]))
                return i;
        }
        return levels.Count > 1 ? 1 : -1;
    }
}
