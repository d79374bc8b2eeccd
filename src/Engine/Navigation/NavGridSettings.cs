// NavGridSettings: what a walkable grid is built over and for whom: the level's bounds, the cell size,
// the radius and height of the agents that walk it, and the clearance margin kept beyond the radius.
// One agent size per level: the soldiers.
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Navigation;

/// <summary>Asks the level whether ground point (x, z) is walkable; when it is, gives the ground height and its area index (0–31).</summary>
public delegate bool NavSampler(float x, float z, out float height, out int area);

public readonly record struct NavGridSettings(Bounds Bounds, float CellSize = 0.25f, float AgentRadius = 0.35f, float AgentHeight = 1f, float ClearanceMargin = 0.05f)
{
    /// <summary>How far a walkable cell's centre keeps from anything in the way: the agent radius and the margin.</summary>
    public float Clearance => AgentRadius + ClearanceMargin;
}
