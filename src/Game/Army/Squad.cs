// Squad: the soldiers one crate releases where it lands. It makes "Squad Size" × multiplier soldiers,
// scatters them round the landing point (0.1 units of radius per soldier) onto walkable ground, and
// either sends them all to the castle in its shared formation — their main colliders come on a second
// later — or, on intact scenery, kills them on the spot along a short random walk.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Spawning;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Game.Army;

public sealed class Squad : Component, IPrewarmed
{
    // Its event subscriptions, and room for a squad of the usual size, are made with the pool's copy, so a spawn allocates none.
    void IPrewarmed.Prewarm()
    {
        m_enableColliders ??= EnableColliders;
        m_Soldiers.EnsureCapacity(SoldierRoom);
    }

    private const int SoldierRoom = 32;

    private const float SnapDistance = 500f;

    internal List<Soldier> m_Soldiers = [];

    private Action? m_enableColliders;

    /// <summary>Raised once per squad with the number of soldiers made.</summary>
    public static event Action<int> Spawned = delegate { };

    public IReadOnlyList<Soldier> Soldiers => m_Soldiers;

    public void SpawnSoldiers(int multiplier, bool alive)
    {
        var size = UpgradesManager.Inst != null ? (int)UpgradesManager.Inst.GetUpgradeValue("Squad Size") : 0;
        var n = Math.Max(0, multiplier * size);
        var nav = NavWorld.Current;
        // One step to the squad's size rather than doubling up to it.
        m_Soldiers.EnsureCapacity(m_Soldiers.Count + n);
        for (var i = 0; i < n; i++)
        {
            var c = Rand.InsideUnitCircle;
            var p = Transform.Position + 0.1f * n * new Vector3(c.X, 0f, c.Y);
            if (ObjectSpawner.Inst?.RequestSoldier(p) is not { } soldier)
                continue;
            m_Soldiers.Add(soldier);
            if (nav.SamplePosition(soldier.Transform.Position, SnapDistance, NavAreas.DefaultMask, out var onGround))
                soldier.Transform.Position = onGround;
        }
        Spawned(n);
        if (alive)
        {
            if (Castle.Transform is { } castle)
                MoveSquad(AIDestination.FormationType.Bounds, castle.SceneObject, 0f, false);
            Tweens.DelayedCall(1f, m_enableColliders ??= EnableColliders);
            return;
        }
        foreach (var soldier in m_Soldiers)
        {
            var c = Rand.InsideUnitCircle;
            Transform.Position += new Vector3(0.15f * c.X, 0f, 0.15f * c.Y);
            soldier.Transform.Position = Transform.Position;
            var d = Rand.InsideUnitCircle;
            soldier.Damage(1f, new Vector3(d.X, d.Y, 0f));
        }
    }

    private void MoveSquad(AIDestination.FormationType type, SceneObject target, float radius, bool forceNew)
    {
        foreach (var soldier in m_Soldiers)
            soldier.MoveCommand(type, target, radius, forceNew);
    }

    // A soldier killed in that second stays off the "Character" layer's search: towers never aim at the dead.
    private void EnableColliders()
    {
        foreach (var soldier in m_Soldiers)
        {
            if (soldier.IsAlive)
                soldier.ToggleCollider(true);
        }
    }

    internal static void ResetStatics() => Spawned = delegate { };
}
