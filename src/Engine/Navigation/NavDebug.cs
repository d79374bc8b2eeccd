// NavDebug: what the debug view draws of navigation. A caller-owned record is filled with a compact
// image of the grid (one byte per cell), the obstacles' boxes, every agent's path ahead and its target.
// The image is refilled only when the grid changed; the lists are cleared and refilled each call, so a
// backend drawing every frame allocates nothing once the lists have grown.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public static class NavDebug
{
    /// <summary>Cell values in <see cref="NavDebugData.Cells"/>.</summary>
    public const byte NoGround = 0;

    public const byte Walkable = 1;

    /// <summary>Ground too near a wall or the edge for an agent's body.</summary>
    public const byte Eroded = 2;

    /// <summary>Ground blocked by an enabled obstacle.</summary>
    public const byte Carved = 3;

    /// <summary>Whether the navigation debug view is shown (a key of the window backend toggles it).</summary>
    public static bool Enabled { get; set; }

    internal static void Reset() => Enabled = false;
}

/// <summary>An agent as the debug view shows it.</summary>
public readonly record struct NavDebugAgent(Vector3 Position, Vector3 Velocity, Vector3 Target, float Radius, bool HasTarget, bool Parked);

public sealed class NavDebugData
{
    /// <summary>One byte per cell, row by row along +X (index z·Width + x): see the values in <see cref="NavDebug"/>.</summary>
    public byte[] Cells { get; internal set; } = [];

    public int Width { get; internal set; }

    public int Depth { get; internal set; }

    public float CellSize { get; internal set; }

    /// <summary>The world (x, z) of the grid's minimum corner.</summary>
    public Vector2 Origin { get; internal set; }

    /// <summary>The grid version the image shows; −1 before the first fill or without a grid.</summary>
    public int GridVersion { get; internal set; } = -1;

    /// <summary>Each enabled obstacle's box: the matrix that maps the cube from −½ to ½ onto it.</summary>
    public List<Matrix4x4> Obstacles { get; } = [];

    /// <summary>The paths ahead of the agents, one after another: each starts at the agent's position.</summary>
    public List<Vector3> PathPoints { get; } = [];

    /// <summary>Where each path starts in <see cref="PathPoints"/>.</summary>
    public List<int> PathStarts { get; } = [];

    public List<NavDebugAgent> Agents { get; } = [];
}

public sealed partial class NavWorld
{
    /// <summary>Fills <paramref name="data"/> with the grid image (when it changed), the obstacles, paths and agents.</summary>
    public void FillDebug(NavDebugData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Obstacles.Clear();
        data.PathPoints.Clear();
        data.PathStarts.Clear();
        data.Agents.Clear();
        var grid = _grid;
        if (grid == null)
        {
            data.GridVersion = -1;
            return;
        }
        if (data.GridVersion != grid.Version || data.Cells.Length != grid.CellCount || data.Width != grid.Width)
        {
            if (data.Cells.Length != grid.CellCount)
                data.Cells = new byte[grid.CellCount];
            for (var i = 0; i < grid.CellCount; i++)
            {
                data.Cells[i] = !grid.IsSampledWalkable(i) ? NavDebug.NoGround
                    : !grid.IsWalkableWithoutObstacles(i) ? NavDebug.Eroded
                    : grid.BlockerCount(i) > 0 ? NavDebug.Carved
                    : NavDebug.Walkable;
            }
            data.Width = grid.Width;
            data.Depth = grid.Depth;
            data.CellSize = grid.CellSize;
            data.Origin = grid.Origin;
            data.GridVersion = grid.Version;
        }
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].IsCarving)
                data.Obstacles.Add(_obstacles[i].BoxToWorld);
        }
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            ref var s = ref agent.State;
            var position = new Vector3(s.Position.X, s.Height, s.Position.Y);
            data.Agents.Add(new NavDebugAgent(position, agent.Velocity, agent.PathEnd, agent.Radius, s.HasDestination, s.Parked));
            if (!s.HasDestination || agent.Path.Corners.Count == 0)
                continue;
            data.PathStarts.Add(data.PathPoints.Count);
            data.PathPoints.Add(position);
            var corners = agent.Path.Corners;
            for (var k = Math.Min(s.Corner, corners.Count - 1); k < corners.Count; k++)
                data.PathPoints.Add(corners[k]);
        }
    }
}
