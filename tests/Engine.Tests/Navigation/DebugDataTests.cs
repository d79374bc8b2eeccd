// The debug view's data: the grid image (refilled only when the grid changed), obstacle boxes, the paths
// ahead of the agents and their targets, and the flag the window backend toggles.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class DebugDataTests : EngineTest
{
    private static bool Ground(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        return !(x >= 4f && x < 5f); // a wall across the field
    }

    [Fact]
    public void The_debug_data_shows_cells_obstacles_paths_and_targets()
    {
        Assert.False(NavDebug.Enabled);
        var world = NavWorld.Current;
        var data = new NavDebugData();
        world.FillDebug(data);
        Assert.Equal(-1, data.GridVersion); // no grid yet

        var grid = world.Build(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(10f, 1f, 10f))), Ground);
        var obstacle = new SceneObject("crate").AddComponent<NavObstacle>();
        obstacle.Transform.Position = new Vector3(7f, 0.5f, 7f);
        var agent = new SceneObject("agent").AddComponent<NavAgent>();
        agent.Transform.Position = new Vector3(2f, 0f, 2f);
        Step();
        agent.SetDestination(new Vector3(8f, 0f, 2f)); // across the wall: no way through, a partial path
        Step();
        world.FillDebug(data);

        Assert.Equal(grid.Width * grid.Depth, data.Cells.Length);
        Assert.Equal(NavDebug.NoGround, data.Cells[grid.CellAt(4.5f, 5f)]);
        Assert.Equal(NavDebug.Eroded, data.Cells[grid.CellAt(3.9f, 5f)]);
        Assert.Equal(NavDebug.Carved, data.Cells[grid.CellAt(7f, 7f)]);
        Assert.Equal(NavDebug.Walkable, data.Cells[grid.CellAt(2f, 8f)]);
        var box = Assert.Single(data.Obstacles);
        Assert.Equal(new Vector3(7f, 0.5f, 7f), box.Translation);
        var shown = Assert.Single(data.Agents);
        Assert.True(shown.HasTarget);
        Assert.Equal(agent.PathEnd, shown.Target);
        Assert.Equal([0], data.PathStarts);
        Assert.Equal(agent.Transform.Position, data.PathPoints[0]);
        Assert.Equal(agent.PathEnd, data.PathPoints[^1]);

        // The image is kept while the grid stands still, and follows it when it changes.
        var image = data.Cells;
        var version = data.GridVersion;
        world.FillDebug(data);
        Assert.Same(image, data.Cells);
        obstacle.Enabled = false;
        world.FillDebug(data);
        Assert.NotEqual(version, data.GridVersion);
        Assert.Equal(NavDebug.Walkable, data.Cells[grid.CellAt(7f, 7f)]);
        Assert.Empty(data.Obstacles);
    }
}
