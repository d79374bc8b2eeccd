// Soldier: one walking, fighting member of a squad. For now only its process-wide events.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Army;

public sealed class Soldier : Component
{
    /// <summary>Raised when a soldier starts.</summary>
    public static event Action Spawned = delegate { };

    /// <summary>Raised when a soldier is killed.</summary>
    public static event Action Died = delegate { };

    internal static void RaiseSpawned() => Spawned();

    internal static void RaiseDied() => Died();

    internal static void ResetStatics()
    {
        Spawned = delegate { };
        Died = delegate { };
    }
}
