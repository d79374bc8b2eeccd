// Castle: the target of the raid. For now only its process-wide destruction event.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Defences;

public sealed class Castle : Component
{
    /// <summary>Raised when the castle's hit points reach 0.</summary>
    public static event Action Destroyed = delegate { };

    internal static void RaiseDestroyed() => Destroyed();

    internal static void ResetStatics() => Destroyed = delegate { };
}
