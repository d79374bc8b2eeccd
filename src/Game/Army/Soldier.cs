// Soldier: one walking, fighting member of a squad. API placeholder; the behaviour arrives with the army.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Army;

public sealed class Soldier : Component, IDamageable
{
    internal Collider? m_Collider;
    internal SceneObject? m_AttackPoint;
    internal ObstacleAgent? m_ObstacleAgent;
    internal RigidbodyCollider[] m_Ragdoll = [];

    /// <summary>Raised when a soldier starts.</summary>
    public static event Action Spawned = delegate { };

    /// <summary>Raised when a soldier is killed.</summary>
    public static event Action Died = delegate { };

    public bool IsAlive => true;

    public void MoveCommand(AIDestination.FormationType type, SceneObject target, float radius, bool forceNew) => _ = (type, target, radius, forceNew);

    public void SetTarget(IDamageable? target, SceneObject targetTrans) => _ = (target, targetTrans);

    public void RemoveTarget(IDamageable? target) => _ = target;

    public void AttackDone()
    {
    }

    public void AllowDamage(bool val) => _ = val;

    public void Damage(float val, Vector3 direction) => _ = (val, direction);

    public void ToggleCollider(bool val)
    {
        if (m_Collider != null)
            m_Collider.Enabled = val;
    }

    internal static void RaiseSpawned() => Spawned();

    internal static void RaiseDied() => Died();

    internal static void ResetStatics()
    {
        Spawned = delegate { };
        Died = delegate { };
    }
}
