// Ship: sails round its pivot for the whole level (only stopped time stops it) and fires what the stage
// calls for on each Aimer.Shoot: a cannonball in the attack, a crate in the deploy stage. The projectile
// is a child of the ship and flies in the ship's space, so the circling carries the flight along. Each
// shot flashes the muzzle and rocks the hull back.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.Weapons;

public sealed class Ship : Component
{
    internal SceneObject? m_ShipHolder;
    internal SceneObject? m_CannonShootPoint;
    internal ParticleSystem? m_ShootParticles;

    // The particle system is its own effect controller here: resetting it restarts the flash.
    private ParticleSystem? m_shootEffect;
    private float m_speed;

    public float Speed => m_speed;

    protected override void OnEnable()
    {
        LevelManager.DebugToggle += ApplyDataParams;
        Aimer.Shoot += Shoot;
    }

    protected override void OnDisable()
    {
        LevelManager.DebugToggle -= ApplyDataParams;
        Aimer.Shoot -= Shoot;
    }

    protected override void OnStart()
    {
        ApplyDataParams(false);
        m_shootEffect = m_ShootParticles;
    }

    protected override void OnUpdate()
    {
        if (Transform.Parent is { } pivot)
            pivot.Rotate(Vector3.UnitY, m_speed * Time.DeltaTime, Space.Self);
    }

    private void ApplyDataParams(bool b)
    {
        if (!b)
            m_speed = DataHolder.Data.ShipSpeed;
    }

    private void Shoot(Vector3 targetPos)
    {
        if (GameController.Inst is not { } controller || ObjectSpawner.Inst is not { } spawner)
            return;
        Projectile? projectile = controller.State switch
        {
            GameState.Attack => spawner.RequestCannonball(Transform),
            GameState.Deploy => spawner.RequestCrate(Transform),
            _ => null,
        };
        if (controller.State is not (GameState.Attack or GameState.Deploy))
            return;
        var endPos = Transform.InverseTransformPoint(targetPos + 0.25f * -Vector3.UnitY);
        var startPos = m_CannonShootPoint != null ? m_CannonShootPoint.Transform.Position : Transform.Position;
        projectile?.Init(startPos, endPos);
        ShootFX();
        GameAudio.Play(SoundId.CannonShot, controller.State == GameState.Deploy ? 0.6f : 1f);
    }

    private void ShootFX()
    {
        if (m_shootEffect != null)
        {
            m_shootEffect.Reset();
            m_shootEffect.Play();
        }
        if (m_ShipHolder == null)
            return;
        var hull = m_ShipHolder.Transform;
        hull.KillTweens(complete: false);
        hull.LocalRotation = Rotations.Euler(-10f, 0f, 0f);
        hull.TweenLocalRotation(Quaternion.Identity, 1f);
    }
}
