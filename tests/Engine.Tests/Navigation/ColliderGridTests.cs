// The grid from the level's colliders: the surface marked walkable is ground, whatever stands on it is
// not, triggers are looked through, and ground too steep is left out.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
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
    public void Unmarked_ground_gives_no_walkable_cell()
    {
        Box("rock", new Vector3(10f, 0.5f, 10f), new Vector3(20f, 1f, 20f));
        var grid = NavWorld.Current.BuildFromColliders(new NavGridSettings(Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 4f, 20f))));
        Assert.Equal(0, grid.ComponentCount);
    }
}
