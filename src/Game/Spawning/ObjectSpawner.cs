// ObjectSpawner: the one place runtime copies are made, all through the scene's object pool. Pure
// effects go back to the pool after fixed real-time delays, each request on its own timer; copies with
// behaviour of their own (projectiles, explosion, soldiers, arrows, icons, buttons) are handed to the
// caller or set off at once, and their own code decides when they return. The spawner keeps no list.
// At its start (the level's load frame) it fills the pool with what the level can need, so that play
// frames only hand copies out: soldiers for the most crates times squad size the player owns or can still
// buy with the coins in hand, through the best gate the level has, an arrow for each of them, and every
// effect up to a bound; so a purchase in the shop before the attack finds its copies already made (it
// still tops the pool up, should a balance have grown since the load). A pure effect asked for while
// all its copies are out is skipped: a copy made mid-play would be garbage the frame cannot afford, and
// dozens of the same burst at once look no different from one more.
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.UI;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Spawning;

public sealed class ObjectSpawner : Component
{
    internal Cannonball? m_CannonballPrefab;
    internal SceneObject? m_CannonballTrailPrefab;
    internal SceneObject? m_DustParticlesPrefab;
    internal SceneObject? m_WaterSplashParticlesPrefab;
    internal Explosion? m_ExplosionPrefab;
    internal ParticleSystem? m_ExplosionParticlesPrefab;
    internal AmmoUI? m_CannonballAmmoUIPrefab;
    internal AmmoUI? m_CrateAmmoUIPrefab;
    internal ShopButton? m_ShopButtonPrefab;
    internal Arrow? m_ArrowPrefab;
    internal Soldier? m_SoldierPrefab;
    internal Squad? m_SquadPrefab;
    internal Crate? m_CratePrefab;
    internal SceneObject? m_BloodParticlesPrefab;
    internal SceneObject? m_RockHitParticlesPrefab;
    internal TextRenderer? m_MultiplierTextPrefab;

    /// <summary>Soldiers to make ahead of play; -1 reckons them from the level's upgrades and gates.</summary>
    internal int m_SoldiersToPrewarm = -1;

    // How many of each pure effect may be out at once (each lives 0.5 to 3 s).
    internal const int MaxRockHits = 96;
    internal const int MaxBlood = 48;
    internal const int MaxDust = 24;
    internal const int MaxSplashes = 24;
    internal const int MaxExplosions = 12;
    // Arrows stuck in the dead stay there; towers may send a few more than there are soldiers.
    private const int SpareArrows = 16;

    [NotCopied]
    private readonly List<Rigidbody> m_soldierBodies = [];
    [NotCopied]
    private readonly List<RagdollJoint> m_soldierJoints = [];

    public static ObjectSpawner? Inst { get; private set; }

    protected override void OnCreate() => Inst = this;

    protected override void OnStart()
    {
        UpgradesManager.UpgradeDone += OnUpgradeDone;
        Prewarm();
    }

    private void OnUpgradeDone(string type) => Prewarm();

    /// <summary>Fills the scene's pool with what the level can need (see the header).</summary>
    internal void Prewarm()
    {
        var pool = Pool;
        var upgrades = UpgradesManager.Inst;
        // Counts the coins in hand can still raise in the shop are made for too, so a purchase there (the
        // tap before the start) copies nothing.
        int Affordable(string type, string? times = null) =>
            upgrades == null ? 0 : Math.Max(0, (int)upgrades.GetBestAffordableValue(type, times));
        var crates = Affordable("Squads");
        var soldiers = m_SoldiersToPrewarm;
        if (soldiers < 0)
            soldiers = Affordable("Squads", "Squad Size") * BestGate();
        var cannonballs = Affordable("Ammo");
        Warm(pool, m_SoldierPrefab, soldiers);
        if (m_SoldierPrefab != null)
            Reserve(m_SoldierPrefab, pool.FreeCount(m_SoldierPrefab.SceneObject));
        Warm(pool, m_ArrowPrefab, soldiers > 0 ? soldiers + SpareArrows : 0);
        Warm(pool, m_SquadPrefab, crates);
        Warm(pool, m_CratePrefab, crates);
        Warm(pool, m_MultiplierTextPrefab, crates);
        Warm(pool, m_CannonballPrefab, Math.Min(cannonballs, 4));
        Warm(pool, m_CannonballTrailPrefab, Math.Min(cannonballs, 4));
        Warm(pool, m_ExplosionPrefab, MaxExplosions);
        Warm(pool, m_ExplosionParticlesPrefab, MaxExplosions, bounded: true);
        Warm(pool, m_RockHitParticlesPrefab, MaxRockHits, bounded: true);
        Warm(pool, m_BloodParticlesPrefab, MaxBlood, bounded: true);
        Warm(pool, m_DustParticlesPrefab, MaxDust, bounded: true);
        Warm(pool, m_WaterSplashParticlesPrefab, MaxSplashes, bounded: true);
        ReserveRegistries(pool);
    }

    // The lists the copies waiting in the pool join when they come to life (drawing, animation,
    // navigation), sized once for all of them together, so that spawns in play grow none of them.
    private void ReserveRegistries(ObjectPool pool)
    {
        m_room = default;
        Tally(pool, m_SoldierPrefab);
        Tally(pool, m_ArrowPrefab);
        Tally(pool, m_SquadPrefab);
        Tally(pool, m_CratePrefab);
        Tally(pool, m_MultiplierTextPrefab);
        Tally(pool, m_CannonballPrefab);
        Tally(pool, m_CannonballTrailPrefab);
        Tally(pool, m_ExplosionPrefab);
        Tally(pool, m_ExplosionParticlesPrefab);
        Tally(pool, m_RockHitParticlesPrefab);
        Tally(pool, m_BloodParticlesPrefab);
        Tally(pool, m_DustParticlesPrefab);
        Tally(pool, m_WaterSplashParticlesPrefab);
        RenderRegistry.Reserve(m_room.Renderers, m_room.Particles);
        // A copy waits on at most a call or two at once (an effect's despawn, a trail's, a death's count).
        Tweens.SetDelayedCallCapacity(Tweens.PendingDelayedCallCount + m_room.Copies + 32);
        Animators.Reserve(m_room.Animators);
        NavWorld.Of(SceneObject.Scene).Reserve(m_room.Agents, m_room.Obstacles);
        if (m_SoldierPrefab != null)
            NavigationDestinationHelper.Inst?.Reserve(pool.FreeCount(m_SoldierPrefab.SceneObject));
    }

    private void Tally(ObjectPool pool, Component? template) => Tally(pool, template?.SceneObject);

    private void Tally(ObjectPool pool, SceneObject? template)
    {
        if (template == null)
            return;
        var copies = pool.FreeCount(template);
        if (copies == 0)
            return;
        m_room.Copies += copies;
        m_components.Clear();
        template.GetComponentsInChildren(m_components, includeInactive: true);
        foreach (var c in m_components)
        {
            switch (c)
            {
                case Renderer:
                    m_room.Renderers += copies;
                    break;
                case ParticleSystem:
                    m_room.Particles += copies;
                    break;
                case Animator:
                    m_room.Animators += copies;
                    break;
                case NavAgent:
                    m_room.Agents += copies;
                    break;
                case NavObstacle:
                    m_room.Obstacles += copies;
                    break;
            }
        }
        m_components.Clear();
    }

    private struct Room
    {
        public int Renderers;
        public int Particles;
        public int Animators;
        public int Agents;
        public int Obstacles;
        public int Copies;
    }

    [NotCopied]
    private Room m_room;

    [NotCopied]
    private readonly List<Component> m_components = [];

    private static int BestGate()
    {
        var gates = new List<Multiplier>();
        SceneManager.FindComponents(gates, includeInactive: true);
        var best = 1;
        foreach (var g in gates)
            best = Math.Max(best, g.MultiplierValue);
        return best;
    }

    // The events every soldier hears and the physics world's lists, sized for the soldiers in the pool.
    private void Reserve(Soldier template, int soldiers)
    {
        Soldier.ReserveListeners(soldiers);
        m_soldierBodies.Clear();
        template.SceneObject.GetComponentsInChildren(m_soldierBodies, includeInactive: true);
        m_soldierJoints.Clear();
        template.SceneObject.GetComponentsInChildren(m_soldierJoints, includeInactive: true);
        PhysicsWorld.For(SceneObject).Reserve(soldiers * m_soldierBodies.Count, soldiers * m_soldierJoints.Count);
        m_soldierBodies.Clear();
        m_soldierJoints.Clear();
    }

    private static void Warm(ObjectPool pool, Component? template, int count, bool bounded = false)
    {
        if (template != null)
            Warm(pool, template.SceneObject, count, bounded);
    }

    private static void Warm(ObjectPool pool, SceneObject? template, int count, bool bounded = false)
    {
        if (template != null && count > 0)
            pool.Prewarm(template, count, bounded);
    }

    protected override void OnDestroy()
    {
        UpgradesManager.UpgradeDone -= OnUpgradeDone;
        if (Inst == this)
            Inst = null;
    }

    private static ObjectPool Pool => ObjectPool.Of(SceneManager.ActiveScene);

    public Cannonball? RequestCannonball(Transform parent) =>
        m_CannonballPrefab == null ? null : Pool.Spawn(m_CannonballPrefab.SceneObject, parent).GetComponent<Cannonball>();

    public SceneObject? RequestCannonballTrail(Transform parent, float scaleMod)
    {
        if (m_CannonballTrailPrefab == null)
            return null;
        var trail = Pool.Spawn(m_CannonballTrailPrefab, parent);
        // The pool has just put the template's scale back, so the factor never compounds over reuses.
        trail.Transform.LocalScale *= scaleMod;
        if (trail.GetComponent<ParticleSystem>() is { } ps)
        {
            ps.Reset();
            ps.Play();
        }
        return trail;
    }

    public void RequestWaterSplash(Vector3 pos) => Effect(m_WaterSplashParticlesPrefab, pos, null, 2f);

    public void RequestExplosion(Vector3 pos)
    {
        if (m_ExplosionPrefab != null)
            Pool.Spawn(m_ExplosionPrefab.SceneObject, pos, Quaternion.Identity).GetComponent<Explosion>()?.Explode();
        if (m_ExplosionParticlesPrefab == null || Pool.IsExhausted(m_ExplosionParticlesPrefab.SceneObject))
            return;
        var particles = Pool.Spawn(m_ExplosionParticlesPrefab.SceneObject, pos, Quaternion.Identity);
        Play(particles);
        Tweens.DelayedCall(2f, m_resetAndDespawn, particles);
    }

    public void RequestDust(Vector3 pos, Vector3 scale) => Effect(m_DustParticlesPrefab, pos, scale, 2f);

    public AmmoUI? RequestAmmoUI(Transform parent, AmmoHolderUI.AmmoType type)
    {
        var template = type == AmmoHolderUI.AmmoType.Cannonball ? m_CannonballAmmoUIPrefab : m_CrateAmmoUIPrefab;
        return template == null ? null : Pool.Spawn(template.SceneObject, parent).GetComponent<AmmoUI>();
    }

    public ShopButton? RequestShopButton(Transform parent) =>
        m_ShopButtonPrefab == null ? null : Pool.Spawn(m_ShopButtonPrefab.SceneObject, parent).GetComponent<ShopButton>();

    /// <summary>An arrow set off from <paramref name="origin"/> at the target point; its flight belongs to the arrow.</summary>
    public Arrow? RequestArrow(Vector3 origin, Transform targetPoint, IDamageable damageable)
    {
        if (m_ArrowPrefab == null)
            return null;
        var arrow = Pool.Spawn(m_ArrowPrefab.SceneObject).GetComponent<Arrow>()!;
        arrow.Init(origin, targetPoint, damageable);
        return arrow;
    }

    public Soldier? RequestSoldier(Vector3 origin) =>
        m_SoldierPrefab == null ? null : Pool.Spawn(m_SoldierPrefab.SceneObject, origin, Quaternion.Identity).GetComponent<Soldier>();

    public Squad? RequestSquad(Vector3 origin, int multiplier, bool alive)
    {
        if (m_SquadPrefab == null)
            return null;
        var squad = Pool.Spawn(m_SquadPrefab.SceneObject, origin, Quaternion.Identity).GetComponent<Squad>()!;
        squad.SpawnSoldiers(multiplier, alive);
        return squad;
    }

    public Crate? RequestCrate(Transform parent) => m_CratePrefab == null ? null : Pool.Spawn(m_CratePrefab.SceneObject, parent).GetComponent<Crate>();

    public void RequestBloodParticles(Vector3 origin, Vector3 forward) => FacingEffect(m_BloodParticlesPrefab, origin, forward, 0.5f);

    public void RequestRockHitParticles(Vector3 origin, Vector3 forward) => FacingEffect(m_RockHitParticlesPrefab, origin, forward, 3f);

    public TextRenderer? RequestMultiplierText(Vector3 origin, int multiplier, Color color)
    {
        if (m_MultiplierTextPrefab == null)
            return null;
        var copy = Pool.Spawn(m_MultiplierTextPrefab.SceneObject);
        var text = copy.GetComponent<TextRenderer>()!;
        text.Alpha = 1f;
        text.Text = UiTexts.Multiplier(multiplier);
        copy.Transform.Position = origin;
        if (Camera.Main is { } cam)
            copy.Transform.Rotation = Rotations.LookRotation(cam.Transform.Forward);
        text.ColorGradient = text.ColorGradient with { BottomLeft = color };
        text.TweenAlpha(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.InQuad);
        copy.Transform.TweenMoveBy(new Vector3(0f, 1f, 0f), 1f).SetEase(Ease.Linear).OnComplete(Pool.DespawnCall(copy));
        return text;
    }

    private static void Effect(SceneObject? template, Vector3 pos, Vector3? scale, float delay)
    {
        if (template == null || Pool.IsExhausted(template))
            return;
        var copy = Pool.Spawn(template, pos, Quaternion.Identity);
        if (scale is { } s)
            copy.Transform.LocalScale = s;
        Play(copy);
        DespawnLater(copy, delay);
    }

    private static void FacingEffect(SceneObject? template, Vector3 origin, Vector3 forward, float delay)
    {
        if (template == null || Pool.IsExhausted(template))
            return;
        var copy = Pool.Spawn(template);
        copy.Transform.Position = origin;
        if (forward.LengthSquared() > 1e-10f)
            copy.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
        Play(copy);
        DespawnLater(copy, delay);
    }

    // A reused effect starts its burst again from the beginning.
    private static void Play(SceneObject copy)
    {
        if (copy.GetComponent<ParticleSystem>() is not { } ps)
            return;
        ps.Reset();
        ps.Play();
    }

    private static void DespawnLater(SceneObject copy, float seconds) =>
        Tweens.DelayedCall(seconds, m_despawn, copy);

    // One shared action for every effect's despawn: a closure per effect would be garbage per strike.
    private static readonly Action<object> m_despawn = static copy => Pool.Despawn((SceneObject)copy);

    private static readonly Action<object> m_resetAndDespawn = static state =>
    {
        var copy = (SceneObject)state;
        copy.GetComponent<ParticleSystem>()?.Reset();
        Pool.Despawn(copy);
    };

    internal static void ResetStatics() => Inst = null;
}
