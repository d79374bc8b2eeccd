// Cannonball: the attack stage's projectile. It flies a jump tween from the muzzle to the aimed point,
// computed in its parent's (the ship's) space so the ship's circling carries the flight along. The first
// trigger contact decides: on one of its layers it bursts into an explosion and ends; on any other layer
// it flies on untouched and ends quietly where its tween ends.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Weapons;

public sealed class Cannonball : Projectile
{
    internal int m_CollisionLayers = (1 << Layers.Default) | (1 << Layers.Destructible) | (1 << Layers.FrozenDestructible);

    private TweenHandle m_movementTween;
    private SceneObject? m_trailParticles;
    private Collider? m_collider;
    private bool m_flying;
    private readonly Action m_onArrive;

    // The callback is made with the copy, so a pool's copy (made at load) has it before its first spawn.
    public Cannonball() => m_onArrive = Deactivate;

    protected override void OnCreate() => m_collider = GetComponent<Collider>();

    public override void Init(Vector3 startPos, Vector3 endPos)
    {
        Exists = true;
        m_flying = true;
        if (m_collider != null)
            m_collider.Enabled = true;
        Transform.Position = startPos;
        m_trailParticles = ObjectSpawner.Inst?.RequestCannonballTrail(Transform, 1f);
        if (m_trailParticles != null)
            m_trailParticles.Transform.LocalPosition = Vector3.Zero;
        var d = Vector3.Distance(Transform.LocalPosition, endPos);
        var data = DataHolder.Data;
        // A zero or negative speed would make an endless or backward flight: land at once instead.
        var duration = data.CannonballSpeed > 0f ? d / data.CannonballSpeed : 0f;
        m_movementTween = Transform.TweenLocalJump(endPos, d * data.CannonballHeightPerUnit, 1, duration)
            .SetEase(Ease.Linear)
            .OnComplete(m_onArrive);
        RaiseShot(m_movementTween);
        GameAudio.Play(SoundId.CannonballWhistle);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the first contact of a flight counts; later ones in the same step are ignored too.
        if (!m_flying || m_collider == null || !m_collider.Enabled)
            return;
        m_collider.Enabled = false;
        if (!Layers.InMask(other.SceneObject.Layer, m_CollisionLayers))
            return;
        other.SceneObject.GetComponent<IDamageable>()?.AllowDamage(true);
        m_movementTween.Kill(complete: false);
        ObjectSpawner.Inst?.RequestExplosion(Transform.Position);
        Deactivate();
    }

    private void Deactivate()
    {
        // A kill-all with completion at a scene change may reach a flight that already ended.
        if (!m_flying)
            return;
        m_flying = false;
        Exists = false;
        if (m_trailParticles is { } trail)
        {
            m_trailParticles = null;
            trail.Transform.SetParent(null, worldPositionStays: true);
            if (trail.GetComponent<Engine.Rendering.ParticleSystem>() is { } ps)
                ps.Stop();
            Tweens.DelayedCall(0.5f, ObjectPool.Current.DespawnCall(trail));
        }
        RaiseDeactivated();
        ObjectPool.Current.Despawn(SceneObject);
    }
}
