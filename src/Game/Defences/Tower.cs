// Tower: a defence tower. For now only its live count and its process-wide destruction event.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Defences;

public sealed class Tower : Component
{
    /// <summary>Towers still standing.</summary>
    public static int Count { get; internal set; }

    /// <summary>Raised when a tower breaks.</summary>
    public static event Action Destroyed = delegate { };

    internal static void RaiseDestroyed() => Destroyed();

    internal static void ResetStatics()
    {
        Count = 0;
        Destroyed = delegate { };
    }
}
