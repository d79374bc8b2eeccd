using System.Numerics;
using SiegeTide.Engine.Navigation;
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
}
