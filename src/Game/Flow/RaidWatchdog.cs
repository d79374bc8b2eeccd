// RaidWatchdog: makes sure a raid always ends. As the stage machine is written, a raid with no living
// soldier that can ever reach the castle (all crates sank, the castle cut off) and no tower left to kill
// them would wait for ever. Progress is a blow on the castle, a soldier's death or a soldier walking;
// after RaidStallSeconds of game time without any, the raid is lost as if its last soldier had fallen.
// Walking alone is not progress for ever: a soldier that wanders without reaching the castle (a route
// that keeps failing) would hold the raid open, so after RaidWanderSeconds without a blow or a death
// the raid is lost too.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;

namespace SiegeTide.Game.Flow;

public sealed class RaidWatchdog : Component
{
    private float m_stalledFor;
    private float m_sinceBlow;
    private float m_lastHitPoints = float.NaN;
    private bool m_progress;

    public static RaidWatchdog? Inst { get; private set; }

    /// <summary>Seconds of the current raid without progress.</summary>
    public float StalledFor => m_stalledFor;

    /// <summary>Seconds of the current raid without a blow on the castle or a death.</summary>
    public float SinceBlow => m_sinceBlow;

    protected override void OnCreate() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    protected override void OnEnable() => Soldier.Died += NoteDeath;

    protected override void OnDisable() => Soldier.Died -= NoteDeath;

    private void NoteDeath()
    {
        m_progress = true;
        m_sinceBlow = 0f;
    }

    /// <summary>Called by whatever moves the raid on (a walking soldier, every frame it walks).</summary>
    public void NoteProgress() => m_progress = true;

    protected override void OnUpdate()
    {
        if (GameController.Inst is not { } controller || controller.State != GameState.Raid)
        {
            m_stalledFor = 0f;
            m_sinceBlow = 0f;
            m_progress = false;
            m_lastHitPoints = Castle.HitPoints;
            return;
        }
        if (Castle.HitPoints != m_lastHitPoints)
        {
            m_lastHitPoints = Castle.HitPoints;
            m_progress = true;
            m_sinceBlow = 0f;
        }
        m_stalledFor = m_progress ? 0f : m_stalledFor + Time.DeltaTime;
        m_sinceBlow += Time.DeltaTime;
        m_progress = false;
        if (m_stalledFor >= DataHolder.Data.RaidStallSeconds || m_sinceBlow >= DataHolder.Data.RaidWanderSeconds)
        {
            m_stalledFor = 0f;
            m_sinceBlow = 0f;
            controller.EndStalledRaid();
        }
    }

    internal static void ResetStatics() => Inst = null;
}
