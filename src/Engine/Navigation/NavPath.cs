// NavPath: the result of a path query: the corners to walk through, ending at the reachable point
// nearest the goal, and whether that point is the goal (Complete) or the closest the walker can get
// (Partial). An agent keeps one, made with room for every corner a path takes, and refills it, so
// planning allocates nothing however long the paths it is sent on.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path was asked for, or it was cleared.</summary>
    None,

    /// <summary>The path ends at the goal (or the walkable point nearest it in the start's region).</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No walkable ground near the start.</summary>
    Failed,
}

public sealed class NavPath
{
    /// <summary>The corners room an agent's path starts with: more than a path round a level's walls takes, so it never grows in play.</summary>
    public const int AgentCapacity = 128;

    public NavPath()
        : this(0)
    {
    }

    /// <summary>A path with room for <paramref name="capacity"/> corners before its list has to grow.</summary>
    public NavPath(int capacity) => Corners = new List<Vector3>(capacity);

    public NavPathStatus Status { get; internal set; }

    /// <summary>The corners after the start, in walking order; the last one is the end of the path.</summary>
    public List<Vector3> Corners { get; }

    /// <summary>The walkable point the path starts from (the query's start, moved onto the grid when it was off it).</summary>
    public Vector3 Start { get; internal set; }

    public Vector3 End => Corners.Count > 0 ? Corners[^1] : Start;

    /// <summary>The length of the path from its start through every corner.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            var prev = Start;
            for (var i = 0; i < Corners.Count; i++)
            {
                total += Vector3.Distance(prev, Corners[i]);
                prev = Corners[i];
            }
            return total;
        }
    }

    public void Clear()
    {
        Status = NavPathStatus.None;
        Corners.Clear();
    }
}
