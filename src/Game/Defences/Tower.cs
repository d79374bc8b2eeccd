// Tower: a defence tower. It names the nearest soldier within reach at a fixed pace (the soldier asks
// for the arrow), and a cannonball that touched it lets the next hit break it: the tower goes and its
// pre-broken chunks take its place and are flung. Count holds the standing towers of the loaded level.
using System.Collections;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Army;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Defences;

public sealed class Tower : Component, IDamageable
{
    internal SceneObject? m_ChunksHolder;
    internal WallChunk[] m_Chunks = [];
    internal Transform? m_ArrowSpawnPoint;

    private bool m_canBeDamaged;
    private Collider? m_collider;
    private bool m_counted;
    private Routine? m_attackRoutine;

    // The attack routine's pause, made with the tower rather than at its first resume in play.
    [NotCopied]
    private readonly WaitForSeconds m_wait = new(0f);

    // Room for a crowd in reach, which otherwise grew the list as the raid closed in.
    [NotCopied]
    private readonly List<Collider> m_found = new(256);

    /// <summary>Towers of the loaded level that have started and are not broken.</summary>
    public static int Count { get; internal set; }

    /// <summary>Raised when a tower breaks.</summary>
    public static event Action Destroyed = delegate { };

    /// <summary>Raised whenever a blast reaches a tower, whether or not it breaks (the hit flash).</summary>
    public static event Action<Tower> Struck
    {
        add => s_struck.Add(value);
        remove => s_struck.Remove(value);
    }

    // Hit flashes leave it when their object breaks: a list leaves in place where a multicast makes a new one.
    private static readonly Listeners<Action<Tower>> s_struck = new();

    /// <summary>A tower attacks the soldier; the origin is where its arrow starts.</summary>
    public static event Action<Soldier, Vector3> Attacked
    {
        add => s_attacked.Add(value);
        remove => s_attacked.Remove(value);
    }

    // Every soldier listens, so the subscribers are a list, not a multicast.
    private static readonly Listeners<Action<Soldier, Vector3>> s_attacked = new();

    /// <summary>Room for <paramref name="count"/> more subscribers to <see cref="Attacked"/>, made at load.</summary>
    internal static void ReserveListeners(int count) => s_attacked.Reserve(count);

    public bool CanBeDamaged => m_canBeDamaged;

    protected override void OnEnable() => Castle.Destroyed += OnCastleDestroyed;

    protected override void OnDisable()
    {
        Castle.Destroyed -= OnCastleDestroyed;
        StopRoutine(m_attackRoutine);
        m_attackRoutine = null;
    }

    protected override void OnStart()
    {
        Count++;
        m_counted = true;
        m_collider = GetComponent<Collider>();
        if (m_ChunksHolder != null)
        {
            m_ChunksHolder.SetActive(false);
            m_ChunksHolder.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            // Their bodies, shapes and landing squashes are made now, not in the frame the tower breaks.
            Prewarming.InPlace(m_ChunksHolder);
        }
        m_attackRoutine = StartRoutine(Attack(Rand.Range(0f, DataHolder.Data.TowerAttackCooldown)));
    }

    // A tower that leaves with its level unbroken leaves the count too, so each level starts from zero.
    protected override void OnDestroy()
    {
        if (m_counted)
        {
            m_counted = false;
            Count--;
        }
    }

    public void AllowDamage(bool val) => m_canBeDamaged = val;

    public void Damage(float val, Vector3 origin)
    {
        s_struck.Raise(this);
        if (!m_canBeDamaged)
            return;
        StopRoutine(m_attackRoutine);
        m_attackRoutine = null;
        m_canBeDamaged = false;
        if (m_collider != null)
            m_collider.Enabled = false;
        m_ChunksHolder?.SetActive(true);
        foreach (var chunk in m_Chunks)
            chunk?.Damage(val, origin);
        if (m_counted)
        {
            m_counted = false;
            Count--;
        }
        Destroyed();
        SceneObject.SetActive(false);
    }

    private IEnumerator Attack(float initialDelay)
    {
        // The routine reads a wait's length as it is handed over, so the tower's one wait serves every pause.
        m_wait.Seconds = initialDelay;
        yield return m_wait;
        while (true)
        {
            // Re-read at each wait, so the tuning panel applies from the next one.
            m_wait.Seconds = DataHolder.Data.TowerAttackCooldown;
            yield return m_wait;
            if (FindTarget() is { } target && m_ArrowSpawnPoint != null)
                s_attacked.Raise(target, m_ArrowSpawnPoint.Position);
        }
    }

    /// <summary>The soldier of the closest "Character" collider within reach; the earlier one wins a tie.</summary>
    public Soldier? FindTarget()
    {
        var pos = Transform.Position;
        PhysicsQueries.OverlapSphere(pos, DataHolder.Data.TowerAttackRadius, m_found, 1 << Layers.Character);
        Collider? best = null;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < m_found.Count; i++)
        {
            var sq = Vector3.DistanceSquared(pos, m_found[i].Transform.Position);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = m_found[i];
            }
        }
        m_found.Clear();
        return best?.SceneObject.GetComponent<Soldier>();
    }

    private void OnCastleDestroyed()
    {
        StopAllRoutines();
        m_attackRoutine = null;
    }

    internal static void RaiseDestroyed() => Destroyed();

    internal static void ResetStatics()
    {
        Count = 0;
        Destroyed = delegate { };
        s_attacked.Clear();
        s_struck.Clear();
    }
}
