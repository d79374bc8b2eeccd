// Aiming through the real pointer in built levels: a release where the player means must land there.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Levels;

public sealed class AimingTests : GameTest
{
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(s.Z > 0f, $"{world} is behind the camera");
        return new Vector2(s.X, s.Y);
    }

    // Heights above the foot: the roof's rim, its cone halfway up, near its tip.
    [Theory]
    [InlineData(0, 6.9f)]
    [InlineData(0, 8f)]
    [InlineData(1, 8f)]
    [InlineData(1, 9.3f)]
    public void A_release_over_a_towers_roof_breaks_that_tower(int which, float height)
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        LevelFixture.StartAttack(Driver);
        var towers = new List<Tower>();
        SceneManager.FindComponents(towers);
        // Well above the tower's foot, so the ground seen past the roof lies far behind the tower.
        var tower = towers[which];
        var roof = tower.Transform.Position + new Vector3(0f, height, 0f);
        var shots = new List<Vector3>();
        Aimer.Shoot += shots.Add;

        Engine.Core.InputState.Feed.PointerDown(Screen(roof));
        for (var i = 0; i < 6; i++)
        {
            Driver.Step();
            Engine.Core.InputState.Feed.PointerMove(Screen(roof));
        }
        Driver.Step();
        Assert.True(SceneManager.FindComponent<Aimer>()!.EligibleShootArea);
        Engine.Core.InputState.Feed.PointerUp(Screen(roof));
        Driver.Step();
        Assert.Single(shots);
        // The crosshair sat on the tower itself, not on the ground behind it.
        var flat = shots[0] - tower.Transform.Position;
        flat.Y = 0f;
        Assert.True(flat.Length() < 3f, $"aimed at {shots[0]}, the tower stands at {tower.Transform.Position}");

        Assert.True(Driver.RunUntil(() => !Projectile.Exists, 60 * 5));
        Driver.Step(2);
        Assert.False(tower.SceneObject.ActiveSelf, "the tower under the crosshair still stands");
        Assert.True(towers[1 - which].SceneObject.ActiveSelf);
    }

    // The target area hugs the island: water between the ship and the shore is refused, the island's top
    // in front of the ship is offered, wherever the ship has sailed to on its circle.
    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    public void Open_sea_near_the_ship_is_refused_and_the_island_in_front_of_it_is_offered(string level)
    {
        Application.AssetsRoot = LevelFixture.FindAssets();
        var layout = LevelBuilder.Load(LevelBuilder.LayoutPath(level));
        LevelFixture.Load(layout);
        Driver.Step(2);
        LevelFixture.StartAttack(Driver);
        var aimer = SceneManager.FindComponent<Aimer>()!;
        var ship = SceneManager.FindComponent<Ship>()!.Transform;
        var r = layout.IslandRadius;
        var centre = new Vector3(0f, layout.IslandHeight, 0f);
        foreach (var angle in new[] { 0f, 70f, 145f, 220f, 290f })
        {
            ship.Parent!.EulerAngles = new Vector3(0f, angle, 0f);
            Driver.Step();
            var from = ship.Position with { Y = 0f };
            var ahead = Vector3.Normalize(-from);
            var side = Vector3.Cross(Vector3.UnitY, ahead);
            var a = MathF.Atan2(from.X, from.Z);
            var toShore = from.Length() - BlockOutMeshes.ShoreRadius(a, r);
            Vector3[] sea = [from + ahead * toShore * 0.5f, from + ahead * (toShore - 4f), from + ahead * 8f + side * 10f, from + ahead * 8f - side * 10f];
            Vector3[] land = [centre, centre - ahead * 0.8f * r, centre + side * 0.8f * r, centre - side * 0.8f * r, centre + ahead * 0.6f * r];
            Engine.Core.InputState.Feed.PointerDown(Screen(sea[0]));
            Driver.Step();
            foreach (var p in sea)
            {
                var at = Aim(p);
                Assert.True(at.Y < 0.5f && Vector3.Distance(at, p) < 1.5f, $"{level} at {angle}°: aimed for the sea at {p}, the crosshair went to {at}");
                Assert.False(aimer.EligibleShootArea, $"{level} at {angle}°: the sea at {p} was offered");
            }
            foreach (var p in land)
            {
                var at = Aim(p);
                Assert.True(at.Y > 0.5f, $"{level} at {angle}°: aimed for the island at {p}, the crosshair went to {at}");
                Assert.True(aimer.EligibleShootArea, $"{level} at {angle}°: the island at {p} was refused");
            }
            // Back over the sea and let go: nothing is fired there.
            Aim(sea[0]);
            Engine.Core.InputState.Feed.PointerUp(Screen(sea[0]));
            Driver.Step();
            Assert.False(Projectile.Exists);
        }
    }

    private Vector3 Aim(Vector3 world)
    {
        Engine.Core.InputState.Feed.PointerMove(Screen(world));
        Driver.Step();
        var cross = SceneManager.FindComponent<Aimer>()!.m_Crosshair!;
        Assert.True(cross.ActiveSelf);
        return cross.Transform.Position;
    }
}
