// IListExtensions: an in-place random permutation of any list, drawn from the game's generator.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Util;

public static class IListExtensions
{
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var j = Rand.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
