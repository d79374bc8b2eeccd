// ObstacleAgent: the navigation of one soldier. It takes the soldier's move commands to the formation
// registry, which answers with a place; it walks there with its navigation agent, one frame later, so
// that a formation recomputed several times in a frame moves each member only to its last place. It
// applies the designers' speed, acceleration and turning to the agent, keeps its carving obstacle off,
// and switches the agent off for good when the soldier dies.
// Note: a pending move does not revive the agent of a soldier that was deactivated since (a dead
// soldier's formation keeps handing it places); only a new move command makes it active again.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Game.Flow;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Game.Navigation;

public sealed class ObstacleAgent : Component, IPrewarmed
{
    // Its event subscriptions and its move routine's body and handle are made with the pool's copy, so a spawn allocates none.
    void IPrewarmed.Prewarm()
    {
        m_applyDebugParams ??= ApplyDebugParams;
        m_move ??= new MoveNextFrame(this);
        m_moveCoroutine ??= IdleRoutine();
    }

    internal NavAgent? m_Agent;
    internal NavObstacle? m_Obstacle;

    private bool m_active = true;

    // The pending move: one handle and one body, restarted by every command, so moves make no garbage.
    [NotCopied]
    private Routine? m_moveCoroutine;

    [NotCopied]
    private MoveNextFrame? m_move;

    /// <summary>The length of the agent's velocity: how fast it walks now (units per second).</summary>
    public float CurrentSpeed => m_Agent!.Velocity.Length();

    /// <summary>The agent's speed setting: the most it walks at.</summary>
    public float MaxSpeed => m_Agent!.Speed;

    private Action<bool>? m_applyDebugParams;

    protected override void OnEnable() => LevelManager.DebugToggle += m_applyDebugParams ??= ApplyDebugParams;

    protected override void OnDisable() => LevelManager.DebugToggle -= m_applyDebugParams;

    protected override void OnStart()
    {
        m_Obstacle!.Enabled = false;
        ApplyDebugParams(false);
    }

    /// <summary>With false (the designer panel closed) the tuning is applied again, with a new random speed; true does nothing.</summary>
    public void ApplyDebugParams(bool val)
    {
        if (val)
            return;
        var data = DataHolder.Data;
        m_Agent!.Speed = data.SoldierSpeed.Random;
        m_Agent.Acceleration = data.SoldierAcceleration;
        m_Agent.AngularSpeed = data.SoldierTurnSpeed;
    }

    public void DoMoveCommand(AIDestination.FormationType type, SceneObject target, float radius, bool forceNew)
    {
        m_active = true;
        NavigationDestinationHelper.Inst!.PrepareDestinationCreation(this, type, target, radius, forceNew);
    }

    /// <summary>Walks to <paramref name="position"/> from the next frame on; replaces a move still pending.</summary>
    public void SetDestination(Vector3 position)
    {
        m_Obstacle!.Enabled = false;
        m_move ??= new MoveNextFrame(this);
        m_moveCoroutine = RestartRoutine(m_moveCoroutine, m_move.Begin(position));
    }

    /// <summary>Stops navigating: the agent and the obstacle go off. A second call does nothing.</summary>
    public void Deactivate()
    {
        if (!m_active)
            return;
        m_active = false;
        m_Agent!.Enabled = false;
        m_Obstacle!.Enabled = false;
    }

    // The routine's body, written out by hand so that it can be rewound: wait one frame, then walk to
    // the position unless the agent was deactivated meanwhile (the dead stay where they fell).
    private sealed class MoveNextFrame(ObstacleAgent owner) : IEnumerator<object?>
    {
        private Vector3 m_position;
        private int m_step;

        public object? Current => null;

        public MoveNextFrame Begin(Vector3 position)
        {
            m_position = position;
            m_step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (m_step++ == 0)
                return true;
            if (m_step == 2 && owner.m_active)
            {
                owner.m_Agent!.Enabled = true;
                owner.m_Agent.SetDestination(m_position);
            }
            return false;
        }

        public void Reset() => m_step = 0;

        public void Dispose()
        {
        }
    }
}
