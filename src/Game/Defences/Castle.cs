// Castle: the goal of the raid. It publishes its hit points and place, loses hit points to soldiers'
// blows and shows its bar from the first hit, and announces its fall once. When the level is won it
// clears its gate, then opens its doors on the treasure chest; when lost it just closes its bar.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Army;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Defences;

public sealed class Castle : Component, IDamageable
{
    /// <summary>The gate box, in the castle's own frame (centre) and in world units (half-extents).</summary>
    public static readonly Vector3 GateBoxCentre = new(0f, 0f, 6.25f);
    public static readonly Vector3 GateBoxHalfExtents = new(1.5f, 2f, 3.5f);
    public const float DoorsDelay = 2f;

    internal Transform? m_DoorHolderLeft;
    internal Transform? m_DoorHolderRight;
    internal Transform? m_SoldiersMoveArea;
    internal TreasureChest? m_Treasure;
    internal HealthBar m_HealthBar = new();

    private BoxCollider? m_collider;

    // Room for a crowd at the gate, which otherwise grew the list as the raid arrived.
    [NotCopied]
    private readonly List<Collider> m_found = new(256);

    /// <summary>Hit points of the loaded level's castle.</summary>
    public static float HitPoints { get; private set; }

    /// <summary>The castle of the loaded level.</summary>
    public static new Transform? Transform { get; private set; }

    /// <summary>Raised when the castle's hit points reach 0.</summary>
    public static event Action Destroyed
    {
        add => s_destroyed.Add(value);
        remove => s_destroyed.Remove(value);
    }

    // Every soldier listens (twice: itself and its reach), so the subscribers are a list, not a multicast.
    private static readonly Listeners<Action> s_destroyed = new();

    /// <summary>Room for <paramref name="count"/> more subscribers to <see cref="Destroyed"/>, made at load.</summary>
    internal static void ReserveListeners(int count) => s_destroyed.Reserve(count);

    /// <summary>Raised for every blow that takes hit points (the hit flash).</summary>
    public static event Action<Castle> Struck
    {
        add => s_struck.Add(value);
        remove => s_struck.Remove(value);
    }

    // Hit flashes leave it when their object breaks: a list leaves in place where a multicast makes a new one.
    private static readonly Listeners<Action<Castle>> s_struck = new();

    private Action? m_openDoors;

    public HealthBar Bar => m_HealthBar;

    /// <summary>The chest the won castle opens on, if it has one.</summary>
    public TreasureChest? Treasure => m_Treasure;

    protected override void OnCreate()
    {
        Transform = base.Transform;
        m_collider = GetComponent<BoxCollider>();
    }

    protected override void OnEnable() => GameController.StateChanged += OnStateChanged;

    protected override void OnDisable() => GameController.StateChanged -= OnStateChanged;

    protected override void OnStart()
    {
        HitPoints = DataHolder.Data.CastleHitPoints;
        Transform = base.Transform;
        m_HealthBar.Prepare();
    }

    protected override void OnDestroy()
    {
        if (Transform == base.Transform)
            Transform = null;
    }

    public void AllowDamage(bool val) => _ = val;

    public void Damage(float damage, Vector3 origin)
    {
        if (HitPoints <= 0f)
            return;
        if (!m_HealthBar.Active)
        {
            m_HealthBar.SetOrientTransform(Camera.Main?.Transform);
            m_HealthBar.Toggle(true);
            StartRoutine(m_HealthBar.Orient());
        }
        HitPoints -= damage;
        s_struck.Raise(this);
        if (HitPoints <= 0f)
        {
            HitPoints = 0f;
            m_HealthBar.Toggle(false);
            s_destroyed.Raise();
        }
        var max = DataHolder.Data.CastleHitPoints;
        m_HealthBar.AnimateProgress(max > 0f ? HitPoints / max : 0f);
    }

    private void OnStateChanged(GameState state)
    {
        if (state is not (GameState.Won or GameState.Lost))
            return;
        if (m_collider != null)
            m_collider.Enabled = false;
        if (state == GameState.Won)
            ClearGate();
        m_HealthBar.Toggle(false);
        if (state == GameState.Won)
            Tweens.DelayedCall(DoorsDelay, m_openDoors ??= OpenDoors);
    }

    /// <summary>
    /// Sends the soldiers standing in the gate off to the move area, in a loose crowd whose radius grows with
    /// every "Character" collider found; returns how many soldiers it sent.
    /// </summary>
    public int ClearGate()
    {
        var centre = base.Transform.TransformPoint(GateBoxCentre);
        var n = PhysicsQueries.OverlapBox(centre, GateBoxHalfExtents, Quaternion.Identity, m_found, 1 << Layers.Character);
        if (m_SoldiersMoveArea == null)
            return 0;
        var sent = 0;
        for (var i = 0; i < n; i++)
        {
            if (m_found[i].SceneObject.GetComponent<Soldier>() is not { } soldier)
                continue;
            soldier.MoveCommand(AIDestination.FormationType.Loose, m_SoldiersMoveArea.SceneObject, n * 0.15f, false);
            sent++;
        }
        return sent;
    }

    private void OpenDoors()
    {
        if (IsDestroyed)
            return;
        m_DoorHolderLeft?.TweenLocalRotation(Rotations.Euler(0f, 125f, 0f), 0.3f).SetEase(Ease.OutBack);
        m_DoorHolderRight?.TweenLocalRotation(Rotations.Euler(0f, -125f, 0f), 0.3f).SetEase(Ease.OutBack);
        m_Treasure?.Animate(0f);
    }

    internal static void RaiseDestroyed() => s_destroyed.Raise();

    internal static void ResetStatics()
    {
        HitPoints = 0f;
        Transform = null;
        s_destroyed.Clear();
        s_struck.Clear();
    }
}
