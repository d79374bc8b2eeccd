// NavigationDestinationHelper: the level's registry of shared formations. Every move command lands here:
// agents commanded towards the same target share one record, and each command recomputes the places of
// every member of the record it lands on. An agent belongs to at most one record; a record goes when its
// last member moves to another.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Navigation;

public sealed class NavigationDestinationHelper : Component
{
    /// <summary>Every record, in order of creation (empty in the scene).</summary>
    internal List<AIDestination> m_Destinations = [];

    private readonly Dictionary<ObstacleAgent, AIDestination> m_agentDestinationDict = [];

    /// <summary>The registry of the loaded level.</summary>
    public static NavigationDestinationHelper? Inst { get; private set; }

    protected override void OnCreate() => Inst = this;

    protected override void OnDestroy()
    {
        // A registry of an unloaded level must not take commands meant for the next one.
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Room, made at load, for <paramref name="agents"/> more members (a pool's soldiers), so the first squads grow no table.</summary>
    public void Reserve(int agents)
    {
        agents = Math.Max(0, agents);
        m_agentDestinationDict.EnsureCapacity(m_agentDestinationDict.Count + agents);
        if (agents == 0)
            return;
        // Records too, each with room for every member: a squad's landing or a new target then takes one.
        m_Destinations.EnsureCapacity(m_Destinations.Count + SpareRecords);
        while (m_spare.Count < SpareRecords)
            m_spare.Push(new AIDestination());
        foreach (var record in m_spare)
            record.Agents.EnsureCapacity(agents);
    }

    private const int SpareRecords = 8;

    // Records whose last member left, kept for the next target (a record holds nothing once it is empty).
    private readonly Stack<AIDestination> m_spare = new();

    /// <summary>The one entry point of move commands: joins or re-forms the record for <paramref name="target"/>.</summary>
    public void PrepareDestinationCreation(ObstacleAgent agent, AIDestination.FormationType type, SceneObject target, float radius, bool forceNew)
    {
        if (m_agentDestinationDict.TryGetValue(agent, out var current))
        {
            if (!forceNew && current.Target == target)
            {
                current.SetParams(type, target, radius);
                current.SetDestinations();
                return;
            }
            current.Agents.Remove(agent);
            if (current.Agents.Count == 0)
            {
                m_Destinations.Remove(current);
                current.Target = null;
                m_spare.Push(current);
            }
            m_agentDestinationDict.Remove(agent);
        }
        CreateDestination(agent, type, target, radius, forceNew);
    }

    /// <summary>The record <paramref name="agent"/> belongs to, if any.</summary>
    internal AIDestination? DestinationOf(ObstacleAgent agent) => m_agentDestinationDict.GetValueOrDefault(agent);

    private void CreateDestination(ObstacleAgent agent, AIDestination.FormationType type, SceneObject target, float radius, bool forceNew)
    {
        AIDestination? record = null;
        if (!forceNew)
        {
            for (var i = 0; i < m_Destinations.Count; i++)
            {
                if (m_Destinations[i].Target == target)
                {
                    record = m_Destinations[i];
                    break;
                }
            }
        }
        if (record == null)
        {
            record = m_spare.Count > 0 ? m_spare.Pop() : new AIDestination();
            m_Destinations.Add(record);
        }
        if (!record.Agents.Contains(agent))
        {
            record.Agents.Add(agent);
            m_agentDestinationDict[agent] = record;
        }
        record.SetParams(type, target, radius);
        record.SetDestinations();
    }

    internal static void ResetStatics() => Inst = null;
}
