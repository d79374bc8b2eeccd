// The grid from the level's colliders: the surface marked walkable is ground, whatever stands on it is
// not (by its real outline, however thin or turned), triggers are looked through, and ground too steep
// is left out.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class ColliderGridTests : EngineTest
{
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, float roll = 0f)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(0f, 0f, roll));
        box.Size = size;
        return box;
    }

    [Fact]
    public void Marked_ground_is_walkable_at_its_top_and_what_stands_on_it_or_is_too_steep_is_not()
    {
        // Ground 20 × 20, top at y = 1.
        var ground = Box("ground", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f));
        ground.SceneObject.AddComponent<NavWalkable>();
        Box("tower", new Vector3(5f, 3f, 5f), new Vector3(2f, 4f, 2f));
        var gate = Box("gate", new Vector3(15f, 4f, 5f), new Vector3(3f, 1f, 3f));
        gate.IsTrigger = true;
        // A ramp turned 60° about Z, standing on the ground and marked walkable: too steep.
        var ramp = Box("ramp", new Vector3(15f, 2f, 15f), new Vector3(3f, 0.2f, 3f), roll: MathF.PI / 3f);
        ramp.SceneObject.AddComponent<NavWalkable>();
        var surface = new SceneObject("navigation").AddComponent<NavSurface>();
        surface.Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 8f, 20f));
        Step();

        var grid = NavWorld.Current.Grid;
        Assert.NotNull(grid);
        Assert.True(grid.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.Equal(1f, grid.HeightAt(10f, 10f), 3);
        Assert.False(grid.IsWalkable(new Vector3(5f, 0f, 5f))); // under the tower
        Assert.False(grid.IsWalkable(new Vector3(6.2f, 0f, 5f))); // beside it, within the radius
        Assert.True(grid.IsWalkable(new Vector3(15f, 0f, 5f))); // under the trigger
        Assert.False(grid.IsWalkable(new Vector3(15f, 0f, 15f))); // the steep ramp
        Assert.True(NavWorld.Current.SamplePosition(new Vector3(5f, 1.5f, 5f), 3f, NavAreas.DefaultMask, out var beside));
        Assert.Equal(1f, beside.Y, 3);
    }

    [Fact]
    public void Wall_chunks_that_carve_are_looked_through_so_their_cells_open_when_they_are_knocked_away()
    {
        var ground = Box("ground", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f));
        ground.SceneObject.AddComponent<NavWalkable>();
        // A wall of chunks three high across the field, each a collider with its own obstacle.
        var chunks = new List<NavObstacle>();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                var chunk = Box($"chunk {x} {y}", new Vector3(x + 0.5f, 1.5f + y, 10f), Vector3.One);
                var obstacle = chunk.SceneObject.AddComponent<NavObstacle>();
                chunks.Add(obstacle);
            }
        }
        // A loose crate (a moving body) lying on the ground is no wall either.
        var crate = Box("crate", new Vector3(3f, 1.5f, 3f), Vector3.One);
        crate.SceneObject.AddComponent<Rigidbody>();
        var grid = NavWorld.Current.BuildFromColliders(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 6f, 20f))));
        var underWall = grid.CellAt(new Vector3(5f, 0f, 10f));
        Assert.True(grid.IsWalkableWithoutObstacles(underWall));
        Assert.False(grid.IsWalkable(underWall));
        Assert.Equal(2, grid.ComponentCount); // the wall splits the field
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 3f)));
        // Knock the bottom three chunks at x = 4, 5, 6 away (those above were knocked too).
        foreach (var o in chunks.FindAll(o => o.Transform.Position.X is > 4f and < 7f))
            o.Enabled = false;
        Assert.True(grid.IsWalkable(underWall));
        Assert.Equal(1, grid.ComponentCount);
    }

    [Fact]
    public void A_prewarmed_chunk_carves_wherever_it_tumbles_within_the_room_made_for_it()
    {
        var ground = Box("ground", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f));
        ground.SceneObject.AddComponent<NavWalkable>();
        var grid = NavWorld.Current.BuildFromColliders(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 6f, 20f))));
        var chunk = new SceneObject("chunk");
        chunk.SetActive(false);
        chunk.Transform.Position = new Vector3(10f, 1.5f, 10f);
        chunk.Transform.LocalScale = new Vector3(1.5f, 1f, 2f);
        var obstacle = chunk.AddComponent<NavObstacle>();
        Prewarming.InPlace(chunk);
        var room = obstacle.StampRoom;

        chunk.SetActive(true);
        var most = 0;
        for (var turn = 0; turn < 24; turn++)
        {
            chunk.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn * 0.4f, turn * 0.7f, turn * 0.3f);
            obstacle.Restamp(grid);
            most = Math.Max(most, obstacle.CarvedCellCount);
        }
        Assert.True(most > 16, $"{most} cells"); // more than a fresh stamp has room for
        Assert.Equal(room, obstacle.StampRoom);
    }

    [Fact]
    public void Unmarked_ground_gives_no_walkable_cell()
    {
        Box("rock", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f));
        var grid = NavWorld.Current.BuildFromColliders(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 4f, 20f))));
        Assert.Equal(0, grid.ComponentCount);
    }

    private static void Ground20() => Box("ground", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f)).SceneObject.AddComponent<NavWalkable>();

    /// <summary>A wall standing on the ground through (10, 10), turned <paramref name="yaw"/> about the vertical, its centre <paramref name="along"/> from there.</summary>
    private static Vector2[] Wall(float yaw, float along, float length, float thickness)
    {
        var dir = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var wall = Box("wall", new Vector3(10f, 2f, 10f) + dir * along, new Vector3(length, 2f, thickness));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var at = wall.Transform.Position;
        return new Wall(new Vector2(at.X, at.Z), new Vector2(length / 2f, thickness / 2f), -yaw).Corners();
    }

    private static NavGrid Build20() => NavWorld.Current.BuildFromColliders(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 4f, 20f))));

    [Theory]
    [InlineData(0f)] // between two rows of cell centres: sampled at centres only, it was not there at all
    [InlineData(0.3f)]
    [InlineData(0.785398f)]
    public void A_wall_thinner_than_a_cell_across_the_field_splits_it_at_any_turn(float yaw)
    {
        Ground20();
        Wall(yaw, 0f, 40f, 0.2f);
        var grid = Build20();
        Assert.Equal(2, grid.ComponentCount);
        var path = new NavPath();
        var n = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)); // across the wall
        NavWorld.Current.CalculatePath(new Vector3(10f, 1f, 10f) - n * 3f, new Vector3(10f, 1f, 10f) + n * 3f, NavAreas.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(0f, 0.61f, false)] // narrower than the agent (0.70 across): shut
    [InlineData(0.3f, 0.61f, false)]
    [InlineData(0.785398f, 0.61f, false)]
    [InlineData(0f, 1.2f, true)] // the agent's width and two cells: open
    [InlineData(0.3f, 1.2f, true)]
    [InlineData(0.785398f, 1.2f, true)]
    [InlineData(1.1f, 1.2f, true)]
    public void A_gap_in_a_turned_wall_is_used_only_when_the_agent_fits(float yaw, float gap, bool open)
    {
        Ground20();
        var walls = new[] { Wall(yaw, -(gap / 2f + 10f), 20f, 1f), Wall(yaw, gap / 2f + 10f, 20f, 1f) };
        var grid = Build20();
        Assert.Equal(open ? 1 : 2, grid.ComponentCount);
        var n = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var from = new Vector3(10f, 1f, 10f) - n * 4f;
        var to = new Vector3(10f, 1f, 10f) + n * 4f;
        var path = new NavPath();
        NavWorld.Current.CalculatePath(from, to, NavAreas.AllAreas, path);
        Assert.Equal(open ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (open)
            Assert.True(path.Length <= 8f * 1.05f, $"length {path.Length} through the gap"); // straight through, no detour
        // However it goes, it never comes nearer the walls than the radius less 2 cm.
        var prev = new Vector2(path.Start.X, path.Start.Z);
        foreach (var c in path.Corners)
        {
            var p = new Vector2(c.X, c.Z);
            foreach (var wall in walls)
                Assert.True(Geometry.SegmentDistance(wall, prev, p) >= 0.33f, $"segment {prev} → {p} comes {Geometry.SegmentDistance(wall, prev, p):0.000} from a wall");
            prev = p;
        }
    }
}
