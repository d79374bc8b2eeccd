// SoldierAttackReporter: a soldier's reach. An "Enemy" entering the trigger becomes the soldier's target
// (the latest one wins); anything damageable leaving it ends the attack if it was the target. Once the
// castle has fallen the reach switches itself off for the rest of the level.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Util;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Game.Army;

public sealed class SoldierAttackReporter : Component, IPrewarmed
{
    // Its event subscriptions are made with the pool's copy, so a spawn allocates none.
    void IPrewarmed.Prewarm()
    {
        m_onCastleDestroyed ??= OnCastleDestroyed;
    }

    internal Soldier? m_parent;

    private Action? m_onCastleDestroyed;

    protected override void OnEnable() => Castle.Destroyed += m_onCastleDestroyed ??= OnCastleDestroyed;

    protected override void OnDisable() => Castle.Destroyed -= m_onCastleDestroyed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_parent == null || !CustomTag.ObjectHasTag(other.SceneObject, CustomTag.Enemy))
            return;
        m_parent.SetTarget(other.SceneObject.GetComponent<IDamageable>(), other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (m_parent != null && other.SceneObject.GetComponent<IDamageable>() is { } damageable)
            m_parent.RemoveTarget(damageable);
    }

    private void OnCastleDestroyed()
    {
        if (GetComponent<Collider>() is { } own)
            own.Enabled = false;
    }
}
