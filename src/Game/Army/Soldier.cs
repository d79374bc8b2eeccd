// Soldier: one member of a squad. It walks where it is commanded as a navigation agent, faces what it
// attacks and strikes it at the hit moment of its attack clip, falls as a ragdoll when it is killed and
// cheers when the castle falls. Towers only name a soldier; the named soldier asks for the arrow itself.
// Entry 0 of the ragdoll is the root body (the death push and stuck arrows); the last entry is a piece
// that flies off at the first death.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Army;

public sealed class Soldier : Component, IDamageable, IPrewarmed
{
    // Its event subscriptions are made with the pool's copy, so a spawn allocates none.
    void IPrewarmed.Prewarm()
    {
        m_onTowerAttack ??= OnTowerAttack;
        m_onCastleDestroyed ??= OnCastleDestroyed;
    }

    private const float BlowTraceLength = 2f;

    // Faster than this a soldier counts as getting somewhere (the raid is not stalled).
    private const float WalkingSpeed = 0.3f;

    internal SoldierAnimatorController? m_AnimationController;
    internal Collider? m_Collider;
    internal SceneObject? m_AttackPoint;
    internal ObstacleAgent? m_ObstacleAgent;
    internal RigidbodyCollider[] m_Ragdoll = [];

    private IDamageable? m_target;
    private SceneObject? m_targetPoint;
    private bool m_alive = true;

    /// <summary>Raised when a soldier starts (its first frame).</summary>
    public static event Action Spawned = delegate { };

    /// <summary>Raised when a soldier is killed.</summary>
    public static event Action Died = delegate { };

    public bool IsAlive => m_alive;

    /// <summary>What the soldier strikes now, if anything.</summary>
    public IDamageable? Target => m_target;

    /// <summary>The root body of the ragdoll: where arrows aim and stick.</summary>
    public Transform? RootBody => m_Ragdoll.Length > 0 ? m_Ragdoll[0].Rigidbody?.Transform : null;

    // Made once per soldier: a method group turned into a delegate is a new object at every spawn.
    private Action<Soldier, Vector3>? m_onTowerAttack;
    private Action? m_onCastleDestroyed;

    protected override void OnEnable()
    {
        Tower.Attacked += m_onTowerAttack ??= OnTowerAttack;
        Castle.Destroyed += m_onCastleDestroyed ??= OnCastleDestroyed;
    }

    protected override void OnDisable()
    {
        Tower.Attacked -= m_onTowerAttack;
        Castle.Destroyed -= m_onCastleDestroyed;
    }

    /// <summary>Room in the events every soldier hears for <paramref name="count"/> more soldiers, made at load.</summary>
    internal static void ReserveListeners(int count)
    {
        Tower.ReserveListeners(count);
        // The soldier and its reach.
        Castle.ReserveListeners(2 * count);
        LevelManager.ReserveListeners(count);
    }

    protected override void OnStart()
    {
        Spawned();
        m_AnimationController?.InjectSoldierComponent(this);
    }

    protected override void OnUpdate()
    {
        if (m_ObstacleAgent != null && m_AnimationController != null)
        {
            var max = m_ObstacleAgent.MaxSpeed;
            var speed = m_ObstacleAgent.CurrentSpeed;
            m_AnimationController.SetSpeed(max > 0f ? speed / max : 0f);
            if (m_alive && speed > WalkingSpeed)
                RaidWatchdog.Inst?.NoteProgress();
        }
        if (m_targetPoint != null && !m_targetPoint.IsDestroyed)
        {
            var to = m_targetPoint.Transform.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-10f)
                Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
    }

    public void MoveCommand(AIDestination.FormationType type, SceneObject target, float radius, bool forceNew)
    {
        m_AnimationController?.ToggleCelebrating(false);
        m_ObstacleAgent?.DoMoveCommand(type, target, radius, forceNew);
    }

    /// <summary>A new enemy within reach replaces the current one.</summary>
    public void SetTarget(IDamageable? target, SceneObject targetTrans)
    {
        m_target = target;
        m_targetPoint = targetTrans;
        m_AnimationController?.ToggleAttacking(true);
    }

    /// <summary>Ends the attack only when <paramref name="target"/> is the current target.</summary>
    public void RemoveTarget(IDamageable? target)
    {
        if (!ReferenceEquals(target, m_target))
            return;
        m_target = null;
        m_targetPoint = null;
        m_AnimationController?.ToggleAttacking(false);
    }

    /// <summary>The hit moment of an attack clip: one point of damage and splinters where the blow lands.</summary>
    public void AttackDone()
    {
        if (m_target == null)
            return;
        GameAudio.Play(SoundId.SwordBlow, 0.6f);
        m_target.Damage(1f, Vector3.Zero);
        var origin = m_AttackPoint != null ? m_AttackPoint.Transform.Position : Transform.Position;
        var forward = Transform.Forward;
        if (PhysicsQueries.Raycast(origin, forward, out var hit, BlowTraceLength, 1 << Layers.FrozenDestructible))
            ObjectSpawner.Inst?.RequestRockHitParticles(hit.Point, hit.Normal);
        else
            ObjectSpawner.Inst?.RequestRockHitParticles(origin, forward);
    }

    public void AllowDamage(bool val)
    {
    }

    /// <summary>Kills the soldier; its ragdoll is thrown along <paramref name="direction"/>.</summary>
    /// <remarks>
    /// A second hit on the dead (two towers' arrows at one soldier) pushes the body again but is no new
    /// death: raising Died again would count one soldier twice and could lose a raid that still has men.
    /// </remarks>
    public void Damage(float val, Vector3 direction)
    {
        var wasAlive = m_alive;
        ActivateRagdoll(direction);
        m_alive = false;
        if (wasAlive)
            Died();
    }

    public void ToggleCollider(bool val)
    {
        if (m_Collider != null)
            m_Collider.Enabled = val;
    }

    private void ActivateRagdoll(Vector3 direction)
    {
        m_AttackPoint?.SetActive(false);
        m_target = null;
        if (m_Collider != null)
            m_Collider.Enabled = false;
        m_ObstacleAgent?.Deactivate();
        foreach (var piece in m_Ragdoll)
            piece.Toggle(true);
        m_AnimationController?.ToggleAnimator(false);
        if (m_Ragdoll.Length == 0)
            return;
        if (m_alive)
            ThrowLoosePiece(m_Ragdoll[^1]);
        m_Ragdoll[0].Rigidbody?.AddForce(direction * Rand.Range(15, 20));
    }

    // The piece that leaves the body at the first death (the helmet): up with a spin.
    private static void ThrowLoosePiece(RigidbodyCollider piece)
    {
        if (piece.Colliders.Length > 0 && piece.Colliders[0] is { } first)
            first.Transform.SetParent(null, worldPositionStays: true);
        if (piece.Rigidbody is not { } body)
            return;
        body.MaxAngularVelocity = 20f;
        var u1 = Rand.Range(-0.5f, 0.5f);
        var u2 = Rand.Range(-0.5f, 0.5f);
        body.AddForce(new Vector3(u1 * 5f, 7.5f, u2 * 5f));
        var axis = Rand.InsideUnitSphere;
        if (axis.Length() > 0.00001f)
            body.AddTorque(Vector3.Normalize(axis) * 20f);
    }

    private void OnTowerAttack(Soldier target, Vector3 origin)
    {
        if (target != this || RootBody is not { } root)
            return;
        ObjectSpawner.Inst?.RequestArrow(origin, root, this);
    }

    private void OnCastleDestroyed()
    {
        RemoveTarget(m_target);
        m_AnimationController?.ToggleCelebrating(true);
    }

    internal static void RaiseSpawned() => Spawned();

    internal static void RaiseDied() => Died();

    internal static void ResetStatics()
    {
        Spawned = delegate { };
        Died = delegate { };
    }
}
