using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Levels;

public sealed class LevelNavigationTests : GameTest
{
    [Fact]
    public void A_level_builds_its_walkable_grid_from_the_island_and_the_castle_front_is_reachable()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var world = NavWorld.Current;
        Assert.NotNull(world.Grid);
        var castle = Castle.Transform!.Position;
        var front = castle + Castle.Transform.Forward * 9f;
        Assert.True(world.SamplePosition(front, 2f, NavAreas.DefaultMask, out var hit));
        Assert.InRange(hit.Y, 1.0f, 2.0f); // on the grass, not the sea floor
        Assert.False(world.SamplePosition(new Vector3(0f, 0f, -60f), 2f, NavAreas.DefaultMask, out _)); // open sea
        var path = new NavPath();
        world.CalculatePath(front, new Vector3(0f, 1.4f, -12f), NavAreas.DefaultMask, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Theory]
    [InlineData("01")]
    [InlineData("03")]
    public void Rays_cast_down_in_a_batch_meet_what_single_raycasts_meet(string level)
    {
        // The walkable grid samples a shipped island with the batch; it must see the island, roads, fences,
        // walls and towers as one raycast at a time would. Where two colliders meet the ray at the same
        // distance (two volumes with the same top) either may be named; the distance and normal must agree.
        Application.AssetsRoot = LevelFixture.FindAssets();
        LevelFixture.Load(LevelBuilder.Load(LevelBuilder.LayoutPath(level)));
        Driver.Step(2);
        var physics = PhysicsWorld.Active!;
        var min = new Vector3(-45f, -5f, -45f);
        var max = new Vector3(45f, 20f, 45f);
        var rays = physics.DownwardRays(min, max);
        var compared = 0;
        for (var x = -44.3f; x < 44f; x += 0.61f)
        {
            for (var z = -44.7f; z < 44f; z += 0.59f)
            {
                var origin = new Vector3(x, 19f, z);
                var single = physics.Raycast(origin, -Vector3.UnitY, out var a, 24f);
                var batch = rays.Cast(origin, 24f, out var b);
                Assert.Equal(single, batch);
                if (!single)
                    continue;
                Assert.Equal(a.Distance, b.Distance, 1e-5f);
                Assert.True(Vector3.Distance(a.Normal, b.Normal) < 1e-5f, $"normal at {origin}: {a.Normal} vs {b.Normal}");
                if (ReferenceEquals(a.Collider, b.Collider))
                    compared++;
            }
        }
        Assert.True(compared > 10_000, $"only {compared} rays met the same collider");
    }
}
