// NavWalkable: marks the colliders of its object (and of the objects below it) as ground that agents
// walk on, in one area. The grid is sampled from the top surfaces of marked colliders; any other
// collider on top (a tower, the castle, a rock) leaves the ground under it unwalkable.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Navigation;

public sealed class NavWalkable : Component
{
    /// <summary>The area index (0–31) of this ground; 0 is ordinary walkable ground.</summary>
    public int Area { get; set; } = NavAreas.Walkable;
}
