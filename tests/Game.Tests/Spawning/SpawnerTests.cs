/*
 * Checks how the game's object spawner hands out trails, floating texts, splashes and ammo icons
 * through the shared object pool, and how the ship's hull recoils from a shot. The constructor
 * loads a small level and steps one frame, so a test body begins with a running scene. Tests then
 * request an object, advance the headless driver by frames or game seconds, and compare what is on
 * show or back in the pool. Reuse is proved by identity: the same instance must come back with its
 * old state overwritten.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.UI;
using SiegeTide.Game.Weapons;

// Not "Spawning": a test namespace of that name would hide the game's own from the other tests.
namespace SiegeTide.Game.Tests.Spawning;

public sealed class SpawnerTests : GameTest
{
    public SpawnerTests()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step();
    }

    private static ObjectSpawner Spawner => ObjectSpawner.Inst!;

    private static ObjectPool Pool => ObjectPool.Current;

    /// <summary>
    /// The factors 2 and 3 tell a fresh calculation from a compounded one: scaling the reused
    /// trail's own size would give template × 6 on the second request, not template × 3.
    /// </summary>
    [Fact]
    public void A_reused_trail_takes_the_templates_scale_times_the_new_factor()
    {
        var holder = new SceneObject("holder").Transform;
        var template = Spawner.m_CannonballTrailPrefab!.Transform.LocalScale;
        var first = Spawner.RequestCannonballTrail(holder, 2f)!;
        Assert.Equal(template * 2f, first.Transform.LocalScale);
        Pool.Despawn(first);
        var second = Spawner.RequestCannonballTrail(holder, 3f)!;
        Assert.Same(first, second);
        Assert.Equal(template * 3f, second.Transform.LocalScale);
    }

    /// <summary>
    /// The text starts at height 2 and is checked at 0.6 s, then at 1.05 s, when it must be faded
    /// out and pooled. The second request gets that same faded instance, so alpha 1 shows that
    /// requesting resets it.
    /// </summary>
    [Fact]
    public void A_reused_floating_text_shows_up_opaque_and_goes_back_when_its_rise_ends()
    {
        var text = Spawner.RequestMultiplierText(new Vector3(1, 2, 3), 3, Color.Red)!;
        Assert.Equal("x3", text.Text);
        Assert.Equal(Color.Red, text.ColorGradient.BottomLeft);
        Driver.RunForGameSeconds(0.6f);
        Assert.InRange(text.Transform.Position.Y, 2.5f, 2.7f);
        Driver.RunForGameSeconds(0.45f);
        Assert.True(Pool.IsInPool(text.SceneObject));
        Assert.Equal(0f, text.Alpha, 3);

        var again = Spawner.RequestMultiplierText(Vector3.Zero, 5, Color.Blue)!;
        Assert.Same(text, again);
        Assert.Equal(1f, again.Alpha);
        Assert.Equal("x5", again.Text);
    }

    [Fact]
    public void While_paused_effects_still_go_after_their_real_delays_but_a_floating_text_holds_still()
    {
        GameController.Inst!.Pause();
        Driver.Step(); // the time scale is 0 from this frame on
        var before = CountActiveEffects();
        Spawner.RequestWaterSplash(new Vector3(0, 0, -60));
        var text = Spawner.RequestMultiplierText(new Vector3(0, 5, 0), 2, Color.White)!;
        Assert.Equal(before + 1, CountActiveEffects());
        // 130 frames at 60 a second are about 2.17 s, enough for the splash to go although game
        // time stands still.
        Driver.Step(60 * 2 + 10); // a little over 2 s of real time
        Assert.Equal(before, CountActiveEffects());
        Assert.Equal(5f, text.Transform.Position.Y, 3);
        Assert.Equal(1f, text.Alpha);

        GameController.Inst.Unpause();
        // 70 frames are about 1.17 s of running game time, so the rise that was held back can now
        // finish.
        Driver.Step(70);
        Assert.True(Pool.IsInPool(text.SceneObject));
    }

    [Fact]
    public void Two_quick_requests_make_two_copies_each_returned_after_its_own_delay()
    {
        var before = CountActiveEffects();
        Spawner.RequestWaterSplash(new Vector3(0, 0, -60));
        Driver.Step(60); // 1 s
        Spawner.RequestWaterSplash(new Vector3(5, 0, -60));
        Assert.Equal(before + 2, CountActiveEffects());
        // The first splash is now 125 frames old (about 2.08 s) and the second only 65. A single
        // shared timer would drop both or neither here.
        Driver.Step(65); // the first has had its 2 s
        Assert.Equal(before + 1, CountActiveEffects());
        Driver.Step(60);
        Assert.Equal(before, CountActiveEffects());
    }

    /// <summary>
    /// The cast value 7 checks that a type other than Cannonball falls to the crate icon. Copies
    /// are matched to their template by scene object name.
    /// </summary>
    [Theory]
    [InlineData(AmmoHolderUI.AmmoType.Cannonball, true)]
    [InlineData(AmmoHolderUI.AmmoType.Crate, false)]
    [InlineData((AmmoHolderUI.AmmoType)7, false)]
    public void Ammo_icons_are_cannonballs_only_for_the_cannonball_type(AmmoHolderUI.AmmoType type, bool cannonball)
    {
        var parent = new SceneObject("icons").Transform;
        var icon = Spawner.RequestAmmoUI(parent, type)!;
        var expected = cannonball ? Spawner.m_CannonballAmmoUIPrefab! : Spawner.m_CrateAmmoUIPrefab!;
        Assert.Equal(expected.SceneObject.Name, icon.SceneObject.Name);
        Assert.Same(parent, icon.Transform.Parent);
    }

    [Fact]
    public void Two_shots_in_quick_succession_restart_the_recoil_from_minus_ten_degrees()
    {
        GameController.Inst!.AdvanceStage();
        var ship = SceneManager.FindComponent<Ship>()!;
        var hull = ship.m_ShipHolder!.Transform;
        Aimer.RaiseShoot(new Vector3(0, 1.4f, 0));
        Driver.Step(30); // half-way back
        var halfWay = Rotations.Angle(hull.LocalRotation, Quaternion.Identity);
        Assert.InRange(halfWay, 0.5f, 9.5f);
        // The angle is read straight after this shot, without a step, so the kick must be applied
        // at once. Exactly 10 degrees also shows that it replaces what was left of the first
        // recoil instead of adding to it.
        Aimer.RaiseShoot(new Vector3(0, 1.4f, 0));
        Assert.Equal(10f, Rotations.Angle(hull.LocalRotation, Quaternion.Identity), 1);
        Driver.Step(70);
        Assert.True(Rotations.Angle(hull.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Counts the active scene roots that carry the splash template's name. Callers compare with a
    /// count taken beforehand, so splashes already in the level do not matter.
    /// </summary>
    private static int CountActiveEffects()
    {
        var splashName = Spawner.m_WaterSplashParticlesPrefab!.Name;
        var n = 0;
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            if (root.Name == splashName && root.ActiveInHierarchy)
                n++;
        }
        return n;
    }
}
