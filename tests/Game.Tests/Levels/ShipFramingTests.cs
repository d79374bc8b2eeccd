// The ship camera at the default portrait window: the whole ship in view and clear of the overlay while
// the player fires, whatever point of its circle the ship has reached and however the hull rocks.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Levels;

public sealed class ShipFramingTests : GameTest
{
    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    public void In_the_attack_and_deploy_stages_the_whole_ship_is_on_screen_and_no_overlay_covers_it(string level)
    {
        Rand.Seed(5);
        Application.AssetsRoot = LevelFixture.FindAssets();
        LevelFixture.Load(LevelBuilder.Load(LevelBuilder.LayoutPath(level)));
        Assert.Equal(new Vector2(540, 960), new Vector2(Engine.Core.Display.Width, Engine.Core.Display.Height));
        var controller = GameController.Inst!;
        AutoplayBot.Create();
        Assert.True(Driver.RunUntil(() => controller.State == GameState.Attack, 600));
        // The shop slides away over the first moments of the attack.
        Driver.Step(60);
        var ship = SceneManager.FindComponent<Ship>()!;
        // The hull and what it carries; the ship's projectiles and the hidden aim area are no part of it.
        var renderers = new List<MeshRenderer>();
        ship.m_ShipHolder!.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 2);
        var graphics = new List<Graphic>();
        var seen = new HashSet<GameState>();
        var frames = 0;
        while (controller.State is GameState.Attack or GameState.Deploy && frames < 60 * 90)
        {
            seen.Add(controller.State);
            var rect = ScreenRect(renderers);
            Assert.True(rect.Min.X >= 0f && rect.Min.Y >= 0f && rect.Max.X <= 540f && rect.Max.Y <= 960f, $"{level}, {controller.State}: the ship spans {rect}");
            SceneManager.FindComponents(graphics);
            foreach (var g in graphics)
            {
                if (!g.IsActiveAndEnabled || g.DrawColor.A < 0.02f || g is Label { Text: "" } || g.RectTransform is not { } rt)
                    continue;
                var r = rt.ScreenRect;
                var overlap = r.Min.X < rect.Max.X && rect.Min.X < r.Max.X && r.Min.Y < rect.Max.Y && rect.Min.Y < r.Max.Y;
                Assert.False(overlap, $"{level}, {controller.State}: '{g.SceneObject.Name}' at {r} covers the ship at {rect}");
            }
            Driver.Step(10);
            frames += 10;
        }
        Assert.Contains(GameState.Attack, seen);
        Assert.Contains(GameState.Deploy, seen);
    }

    // The screen rectangle round every vertex of the ship's meshes, as the main camera shows them.
    private static UiRect ScreenRect(List<MeshRenderer> renderers)
    {
        var cam = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            var mesh = r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var world = r.Transform.LocalToWorld;
            foreach (var v in mesh.Vertices)
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(v, world));
                Assert.True(s.Z > 0f);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
