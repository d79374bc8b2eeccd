// The crate's flight and its ends: the gate value it carries, a landing that releases one squad, the
// water that swallows it back into the pool, a stop in mid-air, a catch volume, and the flight's timing.
using SiegeTide.Game.Content.Templates;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Weapons;

/// <summary>
/// Each test loads its level through a CrateFixture, whose Deactivations property counts the
/// flights that have ended. Where a value matters at the very moment of the end, the test reads it
/// in its own Deactivated handler, because the frames that follow can change it. Starting values
/// such as -1 make a handler that was not called fail the assertion.
/// </summary>
public sealed class CrateTests : GameTest
{
    public static TheoryData<int[], int> GateRuns => new()
    {
        { [], 1 },
        { [3], 3 },
        { [3, 2], 2 }, // the second gate's value, not the product nor the larger
    };

    [Theory]
    [MemberData(nameof(GateRuns))]
    public void A_landing_crate_releases_one_squad_with_the_value_of_the_last_gate_it_passed(int[] values, int expected)
    {
        var gates = new LevelLayout.GatePlace[values.Length];
        // Gates stand ten units apart on the straight path, the first at z = -45: 15 of the 50
        // units along, at a height of 8 - 6.85 × 0.3 = 5.945.
        for (var i = 0; i < values.Length; i++)
            gates[i] = CrateFixture.GateAt(-45f + i * 10f, values[i]);
        var f = new CrateFixture(Driver, gates);
        f.Deploy();
        var made = new List<int>();
        Game.Army.Squad.Spawned += made.Add;
        var crate = f.Fire(CrateFixture.Start, CrateFixture.Landing);
        var carriedAtLanding = -1;
        var squadsAtEnd = -1;
        Projectile.Deactivated += () =>
        {
            carriedAtLanding = crate.CarriedMultiplier;
            squadsAtEnd = f.Squads;
        };
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 600));
        Assert.Equal(expected, carriedAtLanding);
        Assert.Equal(1, squadsAtEnd);
        // The squad it released is that many times the squad size (an x3 gate: three times the soldiers).
        var size = (int)Game.Economy.UpgradesManager.Inst!.GetUpgradeValue("Squad Size");
        // The size is read from the upgrades, so the expectation follows the game's data; gates 3
        // and 2 give twice the size.
        Assert.Equal([expected * size], made);
        // One text per gate passed, even though the last value alone counts.
        Assert.Equal(values.Length, f.Texts);
        Assert.False(Projectile.Exists);
        // Burst: every side is loose debris, simulated and colliding.
        Assert.All(crate.m_CrateSides, s =>
        {
            Assert.Null(s.Rigidbody!.Transform.Parent);
            Assert.False(s.Rigidbody.IsKinematic);
            Assert.True(s.Colliders[0]!.Enabled);
        });
        // A used gate has its collider off, which is why the second crate below still carries 1 at
        // its landing.
        var gateObjects = new List<Multiplier>();
        SceneManager.FindComponents(gateObjects);
        Assert.All(gateObjects, g => Assert.False(g.m_Collider!.Enabled));

        // A second crate in the same stage flies through the used gates' places without effect.
        Driver.RunForGameSeconds(2.1f);
        Assert.False(crate.SceneObject.ActiveSelf);
        var second = f.Fire(CrateFixture.Start, CrateFixture.Landing);
        var carriedBySecond = -1;
        Projectile.Deactivated += () => carriedBySecond = second.CarriedMultiplier;
        Assert.True(Driver.RunUntil(() => f.Deactivations > 1, 600));
        Assert.Equal(1, carriedBySecond);
        Assert.Equal(2, f.Squads);
        Assert.Equal(values.Length, f.Texts);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(8)] // the last frame carries the crate from well above the ground to its end
    public void A_crate_whose_arc_ends_on_the_ground_within_one_frame_still_lands_its_squad(int framesPerSecond)
    {
        var f = new CrateFixture(Driver);
        f.Deploy();
        // Set after Deploy, so the coarse step applies to the flight alone. Seven units at speed
        // 20 take 0.35 s, and at 8 frames a second the third frame runs from 0.25 to 0.375 s, past
        // the end of the arc.
        Driver.FrameDelta = 1f / framesPerSecond;
        // Straight down onto a spot where the crate's box meets the ground only at the very end of the arc.
        Assert.True(PhysicsQueries.Raycast(CrateFixture.Landing + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var ground, 40f, 1 << Layers.Default));
        var end = ground.Point + new Vector3(0f, 0.3f, 0f);
        var crate = f.Fire(end + new Vector3(0f, 7f, 0f), end);
        var squadsAtEnd = -1;
        Projectile.Deactivated += () => squadsAtEnd = f.Squads;
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 100));
        Assert.Equal(1, squadsAtEnd);
        Assert.All(crate.m_CrateSides, s => Assert.False(s.Rigidbody!.IsKinematic));
        // The extra half second would expose a second ending or a second squad from the same
        // landing.
        Driver.RunForGameSeconds(0.5f);
        Assert.Equal(1, f.Deactivations);
        Assert.Equal(1, f.Squads);
    }

    [Fact]
    public void A_crate_landing_on_intact_wall_chunks_still_bursts_and_releases_its_squad()
    {
        var f = new CrateFixture(Driver);
        f.Deploy();
        var chunks = new List<Game.Defences.WallChunk>();
        SceneManager.FindComponents(chunks);
        var top = chunks[0];
        // Picks the highest chunk, so the crate comes down on top of the wall; on equal heights
        // the earlier one stays.
        foreach (var c in chunks)
        {
            if (c.Transform.Position.Y > top.Transform.Position.Y)
                top = c;
        }
        // A precondition: the chunk must still be on the frozen layer, or the test would no longer
        // cover an intact wall.
        Assert.Equal(Layers.FrozenDestructible, top.SceneObject.Layer);
        var crate = f.Fire(CrateFixture.Start, top.Transform.Position);
        var squadsAtEnd = -1;
        Projectile.Deactivated += () => squadsAtEnd = f.Squads;
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 600));
        Assert.Equal(1, squadsAtEnd);
        Assert.All(crate.m_CrateSides, s => Assert.False(s.Rigidbody!.IsKinematic));
        Assert.True(Vector3.Distance(crate.Transform.Position, top.Transform.Position) < 2f);
    }

    [Fact]
    public void A_crate_in_the_water_sinks_back_into_the_pool_and_releases_nothing()
    {
        var f = new CrateFixture(Driver);
        f.Deploy();
        var crate = f.Fire(new Vector3(0f, 8f, -80f), new Vector3(0f, -0.25f, -50f));
        Assert.True(Projectile.Exists);
        var existsAtEnd = true;
        // Exists must already be false while the event is being raised, so that a handler may rely
        // on it.
        Projectile.Deactivated += () => existsAtEnd = Projectile.Exists;
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 600));
        Assert.False(existsAtEnd);
        var contact = crate.Transform.LocalPosition;
        Assert.False(crate.m_Collider!.Enabled);
        Assert.False(ObjectPool.Current.IsInPool(crate.SceneObject));

        // Sinking covers 5 units at the crate speed plus 2, here 5 / 22 = 0.23 s. After 0.8 of
        // that time the drop should be about 4 units, hence the limit of 3.5, and after 1.1 of it
        // the crate must be back in the pool.
        var sinkTime = 5f / (DataHolder.Data.CrateSpeed + 2f);
        Driver.RunForGameSeconds(sinkTime * 0.8f);
        Assert.False(ObjectPool.Current.IsInPool(crate.SceneObject));
        Assert.True(crate.Transform.LocalPosition.Y < contact.Y - 3.5f);
        Driver.RunForGameSeconds(sinkTime * 0.3f);
        Assert.True(ObjectPool.Current.IsInPool(crate.SceneObject));
        Assert.Equal(1, f.Deactivations);
        Assert.Equal(0, f.Squads);
        // Sunk, never burst: the reused copy comes back whole, carrying 1 again.
        var again = f.Fire(CrateFixture.Start, CrateFixture.Landing);
        // The pool hands out the same object again, so anything left over from the first flight
        // would show up here.
        Assert.Same(crate, again);
        Assert.Equal(1, again.CarriedMultiplier);
        Assert.All(again.m_CrateSides, s => Assert.Same(again.Transform, s.Rigidbody!.Transform.Parent));
    }

    [Fact]
    public void Crates_the_ship_fires_into_the_water_release_nothing_and_the_last_one_still_ends_the_deploy_stage()
    {
        var f = new CrateFixture(Driver);
        f.Deploy();
        var ship = SceneManager.FindComponent<Ship>()!;
        // The fixture switched the ship off; this test needs its reaction to the aimer.
        ship.Enabled = true; // the real ship, circling, fires what each shot asks for
        var controller = GameController.Inst!;
        var crates = GameController.Crates;
        // The number is copied before the first shot because the counter reaches zero, and it must
        // be positive or the loop would check nothing.
        Assert.True(crates > 0);
        var soldiers = 0;
        Game.Army.Soldier.Spawned += () => soldiers++;
        for (var i = 1; i <= crates; i++)
        {
            // The stage may not end early: it is still Deploy before each shot, including the
            // last.
            Assert.Equal(GameState.Deploy, controller.State);
            // Open water between the ship and the shore.
            var inward = Vector3.Normalize(-ship.Transform.Position with { Y = 0f });
            // Ten units from the ship towards the centre of the level, at height 0.
            var water = ship.Transform.Position with { Y = 0f } + inward * 10f;
            Game.Input.Aimer.RaiseShoot(water);
            Assert.True(Projectile.Exists);
            var crate = SceneManager.FindComponent<Crate>()!;
            Assert.True(Driver.RunUntil(() => f.Deactivations == i, 600));
            var end = crate.Transform.Position;
            Assert.True(end.Y < 1f && (end with { Y = 0f }).Length() > 26f, $"ended at {end}, not on the sea off the island's shore");
            // Sunk back into the pool whole, never burst.
            Driver.RunForGameSeconds(0.5f);
            // Half a second is more than the 0.23 s of sinking, so the crate is pooled before the
            // next shot.
            Assert.True(ObjectPool.Current.IsInPool(crate.SceneObject));
        }
        Assert.Equal(GameState.Raid, controller.State);
        Assert.Equal(0, GameController.Crates);
        Driver.RunForGameSeconds(1f);
        Assert.Equal(0, f.Squads);
        Assert.Equal(0, soldiers);
        Assert.Equal(0, GameController.SoldiersCount);
    }

    [Fact]
    public void A_crate_touching_something_else_stops_in_mid_air_and_disappears_two_seconds_later()
    {
        var f = new CrateFixture(Driver);
        // A layer other than those of the ground and the wall chunks in the landing tests. At z =
        // -40 the path is about 5.3 high, well within the post's height.
        var post = new SceneObject("Post") { Layer = Layers.TransparentFX };
        post.Transform.Position = new Vector3(0f, 5f, -40f);
        post.AddComponent<BoxCollider>().Size = new Vector3(4f, 8f, 1f);
        f.Deploy();
        var crate = f.Fire(CrateFixture.Start, CrateFixture.Landing);
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 600));
        var stopped = crate.Transform.Position;
        Assert.InRange(stopped.Z, -43f, -39f);
        // Waits of 1.5 s and then 0.6 s bracket the two seconds: still there at 1.5, gone by 2.1.
        Driver.RunForGameSeconds(1.5f);
        Assert.Equal(stopped, crate.Transform.Position);
        Assert.True(crate.SceneObject.ActiveSelf);
        Driver.RunForGameSeconds(0.6f);
        Assert.False(crate.SceneObject.ActiveSelf);
        // Unlike a sunk crate, a stopped one is switched off without going back to the pool.
        Assert.False(ObjectPool.Current.IsInPool(crate.SceneObject));
        Assert.Equal(1, f.Deactivations);
        Assert.Equal(0, f.Squads);
    }

    [Fact]
    public void A_crate_that_falls_into_a_catch_volume_ends_its_flight_once()
    {
        var f = new CrateFixture(Driver);
        f.Deploy();
        var crate = f.Fire(new Vector3(0f, -20f, 120f), new Vector3(0f, -45f, 130f));
        Assert.True(Driver.RunUntil(() => f.Deactivations > 0, 600));
        Assert.False(crate.SceneObject.ActiveSelf);
        // The crate is recognised as caught by its parent, which carries the ObjectDeactivator.
        Assert.NotNull(crate.Transform.Parent!.SceneObject.GetComponent<ObjectDeactivator>());
        Assert.False(Projectile.Exists);
        Driver.RunForGameSeconds(3f);
        Assert.Equal(1, f.Deactivations);
        Assert.Equal(0, f.Squads);
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(2f, 5f)]
    public void A_flight_of_ten_units_lasts_distance_over_speed_and_grows_for_at_most_two_seconds(float speed, float flight)
    {
        var f = new CrateFixture(Driver);
        // These must follow the fixture, whose constructor sets both values itself.
        DataHolder.Data.CrateSpeed = speed;
        DataHolder.Data.CrateHeightPerUnit = 0.3f;
        TweenHandle arc = default;
        Projectile.Shot += t => arc = t;
        // High in free air, far from everything.
        var start = new Vector3(200f, 100f, 200f);
        var crate = f.Fire(start, start + new Vector3(10f, 0f, 0f));
        Assert.True(arc.IsActive);
        Assert.Equal(CrateTemplate.StartScale, crate.Transform.LocalScale.X, 3);
        var top = 0f;
        var grownAt = -1f;
        var t0 = Time.GameTime;
        // The limit of ten seconds turns a flight that does not end into a failed check instead of
        // an endless loop.
        while (f.Deactivations == 0 && Time.GameTime - t0 < 10f)
        {
            Driver.Step();
            top = MathF.Max(top, crate.Transform.Position.Y - start.Y);
            if (grownAt < 0f && crate.Transform.LocalScale.X >= 0.9999f)
                grownAt = Time.GameTime - t0;
        }
        // Ten units at speed 5 take 2 s, and at speed 2 they take 5 s. One decimal is enough
        // because time is read once per frame.
        Assert.Equal(flight, Time.GameTime - t0, 1);
        // Full size is reached after 2 s in both cases, so the slower flight goes on for 3 s
        // without growing.
        Assert.Equal(2f, grownAt, 1);
        // The arc rises by 0.3 per unit of distance: 0.3 × 10 = 3 above the start.
        Assert.Equal(3f, top, 1);
        Assert.Equal(start + new Vector3(10f, 0f, 0f), crate.Transform.Position);
    }
}
