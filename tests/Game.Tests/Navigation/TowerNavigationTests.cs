// A tower on the walkable grid: soldiers walk round it while it stands, and straight through its place
// once it has broken.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Navigation;

/// <summary>
/// Compares the same route before and after a tower falls. The tower's footprint blocks its grid
/// cells while it stands, so the path has to go round; breaking it deactivates its object, and
/// after one more frame the cells are walkable and the direct line is clear.
/// </summary>
public sealed class TowerNavigationTests : GameTest
{
    [Fact]
    public void A_path_through_a_towers_place_is_blocked_while_it_stands_and_open_once_it_breaks()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var towers = new List<Tower>();
        SceneManager.FindComponents(towers);
        var tower = towers.Find(t => t.Transform.Position.X < 0f)!; // the one at (−7, −2)
        var world = NavWorld.Current;
        var grid = world.Grid!;
        var from = new Vector3(-7f, 1.4f, -6.5f);
        var to = new Vector3(-7f, 1.4f, 1.2f);
        var path = new NavPath();

        Assert.False(grid.IsWalkable(tower.Transform.Position));
        Assert.False(world.IsClear(from, to));
        Assert.Equal(NavPathStatus.Complete, world.CalculatePath(from, to, NavAreas.DefaultMask, path));
        // The direct line is 1.2 + 6.5 = 7.7 long and runs through the tower at z = −2, so a
        // length above 9 proves a detour.
        Assert.True(path.Length > 9f, $"length {path.Length}: round the tower, not through it");

        tower.AllowDamage(true);
        // Damage must be allowed first; this one hit then breaks the tower within the call, before
        // any step.
        tower.Damage(0f, tower.Transform.Position + new Vector3(0f, 1f, -3f));
        Assert.False(tower.SceneObject.ActiveSelf);
        Driver.Step();
        Assert.True(grid.IsWalkable(tower.Transform.Position));
        Assert.True(world.IsClear(from, to));
        Assert.Equal(NavPathStatus.Complete, world.CalculatePath(from, to, NavAreas.DefaultMask, path));
        Assert.InRange(path.Length, 7.5f, 7.8f); // straight through: 7.7 from end to end
    }
}
