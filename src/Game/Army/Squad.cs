// Squad: the soldiers one crate releases. API placeholder; the behaviour arrives with the army.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Army;

public sealed class Squad : Component
{
    internal List<Soldier> m_Soldiers = [];

    /// <summary>Raised once per squad with the number of soldiers made.</summary>
    public static event Action<int> Spawned = delegate { };

    public void SpawnSoldiers(int multiplier, bool alive) => _ = (multiplier, alive);

    internal static void ResetStatics() => Spawned = delegate { };
}
