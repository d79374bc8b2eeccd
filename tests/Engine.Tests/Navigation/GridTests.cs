// The walkable grid: erosion by the clearance (agent radius and margin), nearest walkable points with distance and area limits,
// components, unreachable goals, and carving obstacles that switch, overlap, move and float.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class GridTests : EngineTest
{
    private static NavGridSettings Field(float size = 20f, float radius = 0.35f) =>
        new(Bounds.FromMinMax(Vector3.Zero, new Vector3(size, 2f, size)), 0.25f, radius, 1f);

    /// <summary>A 20 × 20 field with a wall x ∈ [10, 11) across the middle, a gap at z ∈ [16, 18); ground at x &gt; 15 is area 3.</summary>
    private static bool WallWithGap(float x, float z, out float height, out int area)
    {
        height = 0.5f;
        area = x > 15f ? 3 : NavAreas.Walkable;
        return !(x >= 10f && x < 11f && (z < 16f || z >= 18f));
    }

    [Theory]
    [InlineData(0.35f, 9.9f, false)] // cell centre 9.875: 0.125 from the wall face at x = 10
    [InlineData(0.35f, 9.6f, false)] // centre 9.625: 0.375 clears the radius but not the 0.05 margin beyond it
    [InlineData(0.3f, 9.6f, true)] // 0.375 ≥ 0.3 + 0.05
    [InlineData(0.35f, 9.4f, true)] // centre 9.375: 0.625
    [InlineData(0.4f, 9.4f, true)] // 0.625 ≥ 0.45
    [InlineData(0.4f, 11.4f, false)] // the far side: centre 11.375 is 0.375 from the face at x = 11
    public void Erosion_keeps_a_cell_only_when_its_centre_is_the_clearance_clear_of_the_wall(float radius, float x, bool expected)
    {
        var grid = NavGrid.Build(Field(radius: radius), WallWithGap);
        var cell = grid.CellAt(new Vector3(x, 0f, 5f));
        Assert.Equal(expected, grid.IsWalkable(cell));
        Assert.True(grid.IsSampledWalkable(cell));
    }

    [Fact]
    public void Edges_are_eroded_like_walls_and_heights_come_from_the_sampler()
    {
        var grid = NavGrid.Build(Field(), WallWithGap);
        Assert.False(grid.IsWalkable(new Vector3(0.125f, 0f, 5f))); // 0.125 from the edge
        Assert.False(grid.IsWalkable(new Vector3(0.375f, 0f, 5f))); // 0.375 < 0.35 + 0.05
        Assert.True(grid.IsWalkable(new Vector3(0.625f, 0f, 5f)));
        Assert.Equal(0.5f, grid.HeightAt(5f, 5f));
        Assert.Equal(1, grid.ComponentCount); // joined through the gap
    }

    [Fact]
    public void Nearest_point_respects_distance_and_area_and_is_the_point_itself_on_walkable_ground()
    {
        var grid = NavGrid.Build(Field(), WallWithGap);
        var world = NavWorld.Current;
        world.SetGrid(grid);
        Assert.True(world.SamplePosition(new Vector3(5.1f, 3f, 5.2f), 10f, NavAreas.DefaultMask, out var onGround));
        Assert.Equal(new Vector3(5.1f, 0.5f, 5.2f), onGround);
        // Inside the wall: out to the nearest eroded edge, just over the clearance from the face.
        Assert.True(world.SamplePosition(new Vector3(10.2f, 0.5f, 5f), 2f, NavAreas.AllAreas, out var outOfWall));
        Assert.InRange(outOfWall.X, 9.25f, 9.5f);
        Assert.False(world.SamplePosition(new Vector3(10.2f, 0.5f, 5f), 0.2f, NavAreas.AllAreas, out var none));
        Assert.Equal(new Vector3(10.2f, 0.5f, 5f), none);
        // Area 3 lies at x > 15: with mask 1 only the ordinary ground counts.
        Assert.True(world.SamplePosition(new Vector3(17f, 0.5f, 5f), 5f, NavAreas.DefaultMask, out var ordinary));
        Assert.InRange(ordinary.X, 14.5f, 15f);
        Assert.True(world.SamplePosition(new Vector3(17f, 0.5f, 5f), 5f, 1 << 3, out var area3));
        Assert.Equal(17f, area3.X);
        // Far outside the grid: false unless the distance reaches it.
        Assert.False(world.SamplePosition(new Vector3(-600f, 0f, 5f), 500f, NavAreas.AllAreas, out _));
        Assert.True(world.SamplePosition(new Vector3(-400f, 0f, 5f), 500f, NavAreas.AllAreas, out var edge));
        Assert.InRange(edge.X, 0.5f, 0.75f); // on the first walkable cell, whose centre is 0.625 in
    }

    [Fact]
    public void A_goal_in_a_walled_off_region_is_answered_at_once_with_a_path_to_the_nearest_reachable_point()
    {
        // A closed 4 × 4 room at (4..8, 4..8): walls 0.5 thick all round.
        static bool Room(float x, float z, out float height, out int area)
        {
            height = 0f;
            area = 0;
            var inOuter = x >= 4f && x < 8f && z >= 4f && z < 8f;
            var inInner = x >= 4.5f && x < 7.5f && z >= 4.5f && z < 7.5f;
            return !(inOuter && !inInner);
        }
        var grid = NavGrid.Build(Field(40f), Room);
        Assert.Equal(2, grid.ComponentCount);
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        var status = finder.FindPath(new Vector3(30f, 0f, 30f), new Vector3(6f, 0f, 6f), NavAreas.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, status);
        // The end is outside the room, at the middle of a wall: the centre of the first walkable cell out (x = 3.375, the
        // clearance of 0.40 from the wall's face at x = 4 shuts the cell at 3.625), 2.625 from the goal.
        Assert.Equal(grid.LabelOf(grid.CellAt(new Vector3(30f, 0f, 30f))), grid.LabelOf(grid.CellAt(path.End)));
        Assert.InRange(Vector2.Distance(new Vector2(path.End.X, path.End.Z), new Vector2(6f, 6f)), 2.62f, 2.64f);
        // The search went straight there: a fraction of the open region's cells.
        Assert.True(finder.LastExpanded < grid.CellCount / 10, $"expanded {finder.LastExpanded} cells");
    }

    [Fact]
    public void Paths_cut_no_corners_between_diagonal_blocks()
    {
        // Two blocks touching only at a corner (eroded to overlap): the way between them is shut.
        static bool Checker(float x, float z, out float height, out int area)
        {
            height = 0f;
            area = 0;
            var a = x >= 5f && x < 10f && z >= 5f && z < 10f;
            var b = x >= 10f && x < 15f && z >= 10f && z < 15f;
            return !(a || b);
        }
        var grid = NavGrid.Build(Field(), Checker);
        Assert.False(grid.IsSegmentClear(new Vector2(9f, 11f), new Vector2(11f, 9f)));
        var path = new NavPath();
        new NavPathfinder(grid).FindPath(new Vector3(8f, 0f, 12f), new Vector3(12f, 0f, 8f), NavAreas.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > 9f, $"length {path.Length}: it went through the corner"); // round a block, not 5.7 across
    }

    private NavObstacle Obstacle(Vector3 at, Vector3 size, float yaw = 0f)
    {
        var o = new SceneObject("obstacle").AddComponent<NavObstacle>();
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
        o.Size = size;
        return o;
    }

    [Fact]
    public void Random_switching_moving_and_overlapping_obstacles_leave_the_grid_as_a_fresh_build_would()
    {
        var map = WallMap.Random(seed: 3, walls: 12);
        var world = NavWorld.Current;
        var grid = world.Build(map.Settings, map.Sample);
        var rng = new Random(17);
        var obstacles = new List<NavObstacle>();
        for (var i = 0; i < 60; i++)
        {
            // Clustered so that many overlap; some turned, some flat or lifted.
            var at = new Vector3(20f + (float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 0.6f, 20f + (float)rng.NextDouble() * 20f);
            var size = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 0.2f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 3f);
            obstacles.Add(Obstacle(at, size, (float)rng.NextDouble() * MathF.Tau));
        }
        var version = grid.Version;
        for (var step = 0; step < 400; step++)
        {
            var o = obstacles[rng.Next(obstacles.Count)];
            if (rng.Next(4) == 0)
                o.Transform.Position += new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 2f;
            else
                o.Enabled = !o.Enabled;
            if (step % 10 == 0)
            {
                Step(); // obstacles notice moves in their update
                Assert.True(grid.ComponentCount > 0); // labels are used between changes, as agents use them every frame
            }
        }
        Step();
        Assert.NotEqual(version, grid.Version);

        var fresh = NavGrid.Build(map.Settings, map.Sample);
        foreach (var o in obstacles)
        {
            if (o.Enabled)
                fresh.Stamp(o.BoxToWorld, new NavStamp());
        }
        var differing = 0;
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (grid.IsWalkable(i) != fresh.IsWalkable(i) || grid.BlockerCount(i) != fresh.BlockerCount(i) || grid.LabelOf(i) != fresh.LabelOf(i))
                differing++;
        }
        Assert.Equal(0, differing);
        Assert.Equal(fresh.ComponentCount, grid.ComponentCount);
    }

    [Fact]
    public void Overlapping_obstacles_count_per_cell_and_a_floating_one_carves_nothing()
    {
        var world = NavWorld.Current;
        var grid = world.Build(Field(), WallWithGap);
        var a = Obstacle(new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f));
        var b = Obstacle(new Vector3(6f, 1f, 5f), new Vector3(2f, 2f, 2f));
        var shared = grid.CellAt(new Vector3(5.5f, 0f, 5f));
        var onlyA = grid.CellAt(new Vector3(4.2f, 0f, 5f));
        Assert.Equal(2, grid.BlockerCount(shared));
        a.Enabled = false;
        Assert.False(grid.IsWalkable(shared));
        Assert.True(grid.IsWalkable(onlyA));
        b.Enabled = false;
        Assert.True(grid.IsWalkable(shared));
        // Above the agents' heads (ground at 0.5, height 1): no carving.
        var high = Obstacle(new Vector3(5f, 2.6f, 5f), new Vector3(2f, 0.5f, 2f));
        Assert.Equal(0, high.CarvedCellCount);
        Assert.True(grid.IsWalkable(shared));
        // The grown outline: a cell centre under the clearance (0.40) from the box edge is blocked.
        var c = Obstacle(new Vector3(5f, 0.5f, 15f), new Vector3(2f, 1f, 2f));
        Assert.False(grid.IsWalkable(grid.CellAt(new Vector3(6.2f, 0f, 15f)))); // cell centre 6.125: 0.125 beyond the edge at x = 6
        Assert.False(grid.IsWalkable(grid.CellAt(new Vector3(6.45f, 0f, 15f)))); // centre 6.375: 0.375 beyond
        Assert.True(grid.IsWalkable(grid.CellAt(new Vector3(6.7f, 0f, 15f)))); // centre 6.625
        Assert.True(c.IsCarving);
    }

    [Fact]
    public void An_enabled_obstacle_carries_its_cells_along_when_it_moves()
    {
        var world = NavWorld.Current;
        var grid = world.Build(Field(), WallWithGap);
        var o = Obstacle(new Vector3(3f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        Step();
        o.Transform.Position = new Vector3(7f, 0.5f, 3f);
        Step();
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 3f)));
        Assert.False(grid.IsWalkable(new Vector3(7f, 0f, 3f)));
        // A nudge under the move threshold leaves it where it was stamped.
        o.Transform.Position = new Vector3(7.05f, 0.5f, 3f);
        var version = grid.Version;
        Step();
        Assert.Equal(version, grid.Version);
    }

    [Fact]
    public void A_stamp_taken_back_twice_or_on_another_grid_frees_no_cell_another_obstacle_still_covers()
    {
        var grid = NavGrid.Build(Field(), WallWithGap);
        var box = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 0.5f, 5f);
        var a = new NavStamp();
        var b = new NavStamp();
        grid.Stamp(box, a);
        grid.Stamp(box, b);
        var cell = grid.CellAt(new Vector3(5f, 0f, 5f));
        Assert.Equal(2, grid.BlockerCount(cell));
        grid.Unstamp(a);
        grid.Unstamp(a);
        Assert.Equal(1, grid.BlockerCount(cell));
        Assert.False(grid.IsWalkable(cell));
        NavGrid.Build(Field(), WallWithGap).Unstamp(b);
        Assert.Equal(1, grid.BlockerCount(cell));
        // Stamping a live stamp again moves it; it does not count twice.
        grid.Stamp(box, b);
        Assert.Equal(1, grid.BlockerCount(cell));
        grid.Unstamp(b);
        Assert.Equal(0, grid.BlockerCount(cell));
        Assert.True(grid.IsWalkable(cell));
        Assert.False(b.IsLive);
    }

    [Theory]
    [InlineData(float.NaN, 5f, 5f, 5f)]
    [InlineData(5f, 5f, float.NaN, 5f)]
    [InlineData(5f, 5f, float.PositiveInfinity, 5f)]
    [InlineData(float.NegativeInfinity, 5f, 8f, 5f)]
    public void A_path_to_or_from_a_point_that_is_not_a_number_is_refused(float fromX, float fromZ, float toX, float toZ)
    {
        var world = NavWorld.Current;
        world.Build(Field(), WallWithGap);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Failed, world.CalculatePath(new Vector3(fromX, 0.5f, fromZ), new Vector3(toX, 0.5f, toZ), NavAreas.AllAreas, path));
        Assert.Empty(path.Corners);
    }
}
