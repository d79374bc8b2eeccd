/*
 * Plays levels headlessly, from load through attack to deploy, and checks which layouts the loader
 * takes. The play tests load a small level through LevelFixture, then advance it with the driver,
 * either by a set number of steps or until a condition holds. What happened is read from static
 * events, tower and ammunition counts, and the object pool's spawn and free counts. Handlers and
 * starting counts have to be in place before the steps that change them. The last two tests run no
 * level: they pass layout files to LevelBuilder and look at the result or the error.
 */
using System.Numerics;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Levels;

public sealed class LevelPlayTests : GameTest
{
    [Fact]
    public void The_bot_fires_every_cannonball_breaks_towers_and_the_stage_moves_to_deploy_with_the_last_landing()
    {
        // Seeded before the load, so that draws made while the level is built repeat from run to
        // run as well as those made in play.
        Rand.Seed(7);
        LevelFixture.Load(LevelFixture.Small());
        var controller = GameController.Inst!;
        var towerMaterial = controller.m_TowerFadeMat!;
        // Collected before any shot, because the towers are inactive and Tower.Count is 0 by the
        // end; these references let the last loop still inspect them.
        var towers = new List<Tower>();
        SceneManager.FindComponents(towers);
        Assert.Equal(2, towers.Count);
        AutoplayBot.Create();

        var deactivations = 0;
        // -1 cannot pass for a real reading: at least one cannonball is required below, so the
        // expected value, cannonballs - 1, is 0 or more.
        var deployAtDeactivation = -1;
        var ammoAtDeploy = -1;
        // Added after the load on purpose. Handlers run in the order they were added, and the
        // check on deployAtDeactivation needs the controller's handler to run ahead of this one.
        Projectile.Deactivated += () => deactivations++;
        GameController.StateChanged += s =>
        {
            if (s == GameState.Deploy)
            {
                // Both values are sampled at the moment of the change. With three balls, the third
                // one's end makes the controller switch stage while this counter still reads 2;
                // only then does it go to 3.
                deployAtDeactivation = deactivations;
                ammoAtDeploy = GameController.Cannonballs;
            }
        };
        var shots = 0;
        Game.Input.Aimer.Shoot += _ => shots++;

        Assert.True(Driver.RunUntil(() => controller.State == GameState.Attack, 600));
        // Read once the attack has begun and before the shots are spent, since the same property
        // is down to 0 at the deploy stage.
        var cannonballs = GameController.Cannonballs;
        Assert.True(cannonballs > 0);
        Assert.Equal(2, Tower.Count);
        Assert.True(Driver.RunUntil(() => controller.State == GameState.Deploy, 60 * 60));

        Assert.Equal(cannonballs, shots);
        Assert.Equal(cannonballs, deactivations);
        // The stage changed inside the last cannonball's end, not before and not later: the controller
        // hears that end before this test's own counter does.
        Assert.Equal(cannonballs - 1, deployAtDeactivation);
        Assert.Equal(0, ammoAtDeploy);
        Assert.False(Projectile.Exists);
        // With three shots the bot breaks both towers; the broken ones are gone and their chunks flung.
        Assert.Equal(0, Tower.Count);
        foreach (var t in towers)
        {
            // The tower object is off while its chunk holder is still active in the hierarchy, so
            // the debris does not vanish with the tower it came from.
            Assert.False(t.SceneObject.ActiveSelf);
            Assert.All(t.m_Chunks, c => Assert.Equal(Layers.Destructible, c.SceneObject.Layer));
            Assert.True(t.m_ChunksHolder!.ActiveInHierarchy);
        }
        // The colour is compared with itself 40 steps later: once the deploy stage has come,
        // nothing may go on animating the tower fade material.
        var stopped = towerMaterial.Color;
        Driver.Step(40);
        Assert.Equal(stopped, towerMaterial.Color);
    }

    [Fact]
    public void The_load_makes_the_soldiers_the_coins_in_hand_can_land_and_a_purchase_on_a_grown_balance_tops_them_up()
    {
        var layout = LevelFixture.Small();
        // The single gate's value of 3 is the factor 3 in Owned and Affordable below; change them
        // together.
        layout.Gates = [new LevelLayout.GatePlace { X = 0f, Y = 12f, Z = -32f, Value = 3 }];
        LevelFixture.Load(layout);
        Driver.Step(2);
        var upgrades = UpgradesManager.Inst!;
        var soldier = ObjectSpawner.Inst!.m_SoldierPrefab!.SceneObject;
        // Soldiers needed if each squad is multiplied by the gate: 2 squads of 4, for instance,
        // would need 2 * 4 * 3 = 24. Both local functions read the upgrades afresh on each call,
        // so after the purchase they answer for the new levels and the remaining coins.
        int Owned() => (int)upgrades.GetUpgradeValue("Squads") * (int)upgrades.GetUpgradeValue("Squad Size") * 3;
        int Affordable() => (int)upgrades.GetBestAffordableValue("Squads", "Squad Size") * 3;
        Assert.True(Affordable() >= Owned());
        // No soldier is in play yet, so the free count is the whole stock made at the load.
        Assert.Equal(Affordable(), ObjectPool.Current.FreeCount(soldier));

        // Coins that came after the load: the purchase makes what the rest of them can still buy.
        upgrades.CoinRewards.AddCoins(100_000);
        var before = Owned();
        upgrades.DoUpgrade("Squad Size");
        Assert.True(Owned() > before);
        Assert.Equal(Affordable(), ObjectPool.Current.FreeCount(soldier));
        // The stock has to be made without spawning: a pool filled by spawning soldiers and
        // returning them would show here.
        Assert.Equal(0, ObjectPool.Current.SpawnCount(soldier));
    }

    [Fact]
    public void A_cannonball_whose_first_contact_is_off_its_layers_flies_on_and_ends_quietly_once()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var spawner = ObjectSpawner.Inst!;
        var ship = SceneManager.FindComponent<Ship>()!;
        var tower = SceneManager.FindComponent<Tower>()!;
        var start = ship.Transform.Position + new Vector3(0, 3, 0);
        // A box on a layer the ball ignores, round the start: the ball's first contact.
        var outsider = new SceneObject("Outsider") { Layer = Layers.Character };
        outsider.Transform.Position = start;
        // A 4-unit box centred on the start reaches 2 units each way, so the ball begins its
        // flight inside it.
        outsider.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        var ends = 0;
        Projectile.Deactivated += () => ends++;
        var explosions = ObjectPool.Current.SpawnCount(spawner.m_ExplosionPrefab!.SceneObject);

        var ball = spawner.RequestCannonball(ship.Transform)!;
        // The start is given in world space but the target in the ship's own space, hence the
        // inverse transform.
        ball.Init(start, ship.Transform.InverseTransformPoint(tower.Transform.Position));
        Assert.True(Projectile.Exists);
        // The level has been stepped but not tapped to start, and the tower must report that it
        // cannot be damaged; the checks after the flight expect both towers to stand.
        Assert.False(tower.CanBeDamaged);
        Assert.True(Projectile.Exists);
        // The result is not asserted here; a ball that never ends is caught by the count of ends
        // below.
        Driver.RunUntil(() => !Projectile.Exists, 600);
        // The extra steps give a second, unwanted end time to show up, so that the count proves
        // exactly one.
        Driver.Step(5);
        Assert.Equal(1, ends);
        Assert.True(tower.SceneObject.ActiveSelf);
        Assert.Equal(2, Tower.Count);
        Assert.True(ObjectPool.Current.IsInPool(ball.SceneObject));
        // The quiet part: the ball has gone back to the pool and no explosion was spawned for it.
        Assert.Equal(explosions, ObjectPool.Current.SpawnCount(spawner.m_ExplosionPrefab.SceneObject));
    }

    [Fact]
    public void A_deploy_tap_on_a_gate_aims_at_the_ground_seen_through_it_and_the_crate_lands_a_living_squad()
    {
        Rand.Seed(3);
        var layout = LevelFixture.Small();
        layout.Gates = [new LevelLayout.GatePlace { X = 0f, Y = 12f, Z = -32f, Value = 2 }];
        LevelFixture.Load(layout);
        var controller = GameController.Inst!;
        var bot = AutoplayBot.Create();
        Assert.True(Driver.RunUntil(() => controller.State == GameState.Deploy, 60 * 60));
        // The bot is only needed to reach the deploy stage. It goes before the next step, so that
        // the one shot recorded below comes from this test's tap.
        bot.SceneObject.Destroy();
        Driver.Step(60); // the gates come up

        var gate = new List<Multiplier>();
        SceneManager.FindComponents(gate);
        var screen = Camera.Main!.WorldToScreenPoint(gate[0].Transform.Position);
        // A point behind the camera has no usable screen position, so the tap makes sense only
        // with a positive depth.
        Assert.True(screen.Z > 0f);
        var crates = GameController.Crates;
        var squads = new List<int>();
        Game.Army.Squad.Spawned += squads.Add;
        var shots = new List<Vector3>();
        Game.Input.Aimer.Shoot += shots.Add;
        var p = new Vector2(screen.X, screen.Y);
        SiegeTide.Engine.Core.InputState.Feed.PointerDown(p);
        // The pointer stays down for 6 steps, so the press and the release are not fed within the
        // same step.
        Driver.Step(6);
        SiegeTide.Engine.Core.InputState.Feed.PointerUp(p);
        Assert.True(Driver.RunUntil(() => squads.Count > 0, 60 * 5));

        // The shot went for the island behind the gate, not the gate hanging 12 units up.
        Assert.Single(shots);
        // The gate hangs at 12 and the island is 1.4 high, so a target below 4 can only have come
        // from looking past the gate.
        Assert.True(shots[0].Y < 4f, $"aimed at {shots[0]}");
        Assert.True(squads[0] > 0);
        Assert.Equal(crates - 1, GameController.Crates);
    }

    [Fact]
    public void Splashes_come_only_over_open_water_at_the_object_itself()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var template = ObjectSpawner.Inst!.m_WaterSplashParticlesPrefab!;
        // The island's radius is 22: its centre is covered, while the second point, 35 units out,
        // is open sea. This call must leave the count at 0 for the later 1 to mean a single
        // splash.
        WaterPhysicsReporter.MakeASplash(new Vector3(0f, -0.5f, 0f)); // under the island
        Assert.Equal(0, ObjectPool.Current.SpawnCount(template));
        var sea = new Vector3(0f, -0.5f, -35f);
        WaterPhysicsReporter.MakeASplash(sea);
        Assert.Equal(1, ObjectPool.Current.SpawnCount(template));
    }

    [Fact]
    public void The_level_layouts_of_the_build_load_and_each_has_more_defences_than_the_last()
    {
        Application.AssetsRoot = LevelFixture.FindAssets();
        var previous = -1;
        var build = SceneManager.ReadBuildList(Path.Combine(Application.AssetsRoot, "levels", "build.json"));
        Assert.Equal(13, build.Count);
        // The first entry of the build list is skipped, and the rest are compared in list order.
        foreach (var name in build.Skip(1))
        {
            var l = LevelBuilder.Load(LevelBuilder.LayoutPath(name));
            // A tower weighs as much as 100 wall chunks: two towers and one wall of 4 by 2 score
            // 208. Each level must score strictly more than the one before it, so a new or
            // reordered level has to fit between its neighbours.
            var defences = l.Towers.Count * 100 + l.Walls.Sum(w => w.Columns * w.Rows);
            Assert.True(defences > previous, name);
            previous = defences;
        }
    }

    /// <summary>
    /// Each row swaps one piece of text in a valid layout and gives a fragment the error must
    /// contain. The walls row makes 4 walls of 40 by 8, which is 1280 chunks against a limit of
    /// 1000. In the path row with points at X 40 and X 30 on an island of radius 26, the message
    /// must name Points[3], the curve's end, although Points[2] lies farther out.
    /// </summary>
    [Theory]
    [InlineData("\"IslandRadius\": 26,", "\"IslandRadius\": 5,", "IslandRadius")]
    [InlineData("\"Columns\": 8,", "\"Columns\": 0,", "Walls[0].Columns")]
    [InlineData("\"Title\": \"T\",", "\"Titel\": \"T\",", "Titel")]
    [InlineData("\"Gates\": [],", "\"Gates\": [ { \"X\": 0, \"Y\": 9, \"Z\": -30, \"Yaw\": 0, \"Value\": 1 } ],", "Gates[0].Value")]
    [InlineData("\"Gates\": [],", "\"Gates\": [ { \"X\": 0, \"Y\": 9, \"Z\": -30, \"Yaw\": 0, \"Value\": 2 }, { \"X\": 0, \"Y\": 9, \"Z\": -30, \"Yaw\": 0, \"Value\": 6 } ],", "Gates[1].Value")]
    [InlineData("\"Gates\": [],", "\"Gates\": [ { \"X\": 0, \"Y\": 9, \"Z\": -30, \"Yaw\": 0 } ],", "Value")]
    [InlineData("\"Gates\": [],", "\"Gates\": [ null ],", "Gates[0]")]
    [InlineData("\"Gates\": [],", "", "Gates")]
    [InlineData("\"Castle\": { \"X\": 0, \"Z\": 6, \"Yaw\": 0 },", "\"Castle\": null,", "Castle")]
    [InlineData("\"Castle\": { \"X\": 0, \"Z\": 6, \"Yaw\": 0 },", "\"Castle\": { \"X\": 40, \"Z\": 6, \"Yaw\": 0 },", "Castle")]
    [InlineData("\"Towers\": [ { \"X\": -9, \"Z\": 0, \"Roof\": \"Red\" } ],", "\"Towers\": [],", "Towers")]
    [InlineData("\"Towers\": [ { \"X\": -9, \"Z\": 0, \"Roof\": \"Red\" } ],", "\"Towers\": [ null ],", "Towers[0]")]
    [InlineData("\"Towers\": [ { \"X\": -9, \"Z\": 0, \"Roof\": \"Red\" } ],", "\"Towers\": [ { \"X\": -9, \"Z\": 0, \"Roof\": \"Green\" } ],", "Roof")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ { \"Name\": \"R\", \"Piece\": \"Road\", \"Spacing\": 0, \"Collider\": \"Walkable\", \"Points\": [ {\"X\": 0, \"Y\": 0, \"Z\": 0}, {\"X\": 1, \"Y\": 0, \"Z\": 0}, {\"X\": 2, \"Y\": 0, \"Z\": 0} ] } ],", "Paths[0].Points")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ { \"Name\": \"R\", \"Piece\": \"Road\", \"Spacing\": 0, \"Collider\": \"Walkable\", \"Points\": [ {\"X\": 0, \"Y\": 0, \"Z\": 0}, {\"X\": 1, \"Y\": 0, \"Z\": 0}, {\"X\": 2, \"Y\": 0, \"Z\": 0}, {\"X\": 3, \"Y\": 0, \"Z\": 0}, {\"X\": 4, \"Y\": 0, \"Z\": 0} ] } ],", "Paths[0].Points")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ { \"Name\": \"R\", \"Piece\": \"Road\", \"Spacing\": 0, \"Collider\": \"Walkable\", \"Points\": [ {\"X\": 0, \"Y\": 0, \"Z\": 0}, {\"X\": 1, \"Y\": 0, \"Z\": 0}, {\"X\": 40, \"Y\": 0, \"Z\": 0}, {\"X\": 30, \"Y\": 0, \"Z\": 0} ] } ],", "Paths[0].Points[3]")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ { \"Name\": \"R\", \"Piece\": \"Fence\", \"Spacing\": 25, \"Collider\": \"Blocking\", \"Points\": [ {\"X\": 0, \"Y\": 0, \"Z\": 0}, {\"X\": 1, \"Y\": 0, \"Z\": 0}, {\"X\": 2, \"Y\": 0, \"Z\": 0}, {\"X\": 3, \"Y\": 0, \"Z\": 0} ] } ],", "Paths[0].Spacing")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ null ],", "Paths[0]")]
    [InlineData("\"Gates\": [],", "\"Gates\": [], \"Paths\": [ { \"Name\": \"R\", \"Piece\": \"Hedge\", \"Spacing\": 0, \"Collider\": \"None\", \"Points\": [] } ],", "Piece")]
    // Well-formed but absurd: each would hang or break the level if the loader let it through.
    [InlineData("\"Length\": 72", "\"Length\": 1e30", "AimArea.Length\" must be from 1 to 200")]
    [InlineData("\"ArcAngle\": 40", "\"ArcAngle\": -40", "AimArea.ArcAngle\" must be from 1 to 180")]
    [InlineData("\"Columns\": 8, \"Rows\": 3 } ]", "\"Columns\": 40, \"Rows\": 8 }, { \"X\": 0, \"Z\": -3, \"Yaw\": 0, \"Columns\": 40, \"Rows\": 8 }, { \"X\": 0, \"Z\": -3, \"Yaw\": 0, \"Columns\": 40, \"Rows\": 8 }, { \"X\": 0, \"Z\": -3, \"Yaw\": 0, \"Columns\": 40, \"Rows\": 8 } ]", "hold 1280 chunks in all; a level has at most 1000")]
    [InlineData("\"X\": 0, \"Z\": -3, \"Yaw\": 0,", "\"X\": 0, \"Z\": -300, \"Yaw\": 0,", "Walls[0]\" must stand on the island")]
    public void A_bad_layout_stops_the_load_naming_the_file_and_the_field(string from, string to, string field)
    {
        // This text must load without error as it stands, and its spacing matters: the rows find
        // their place by exact match. If a row's text is not found, the layout stays valid,
        // nothing is thrown and that row fails.
        var good = """
            { "Title": "T", "IslandRadius": 26, "IslandHeight": 1.4, "Castle": { "X": 0, "Z": 6, "Yaw": 0 },
              "Towers": [ { "X": -9, "Z": 0, "Roof": "Red" } ],
              "Walls": [ { "X": 0, "Z": -3, "Yaw": 0, "Columns": 8, "Rows": 3 } ], "Gates": [],
              "Ship": { "Radius": 46, "StartAngle": 0 },
              "AimArea": { "Near": 8, "Length": 72, "StartWidth": 24, "ArcAngle": 40 } }
            """;
        // A fresh name for each run keeps rows from sharing a file, and the message is checked for
        // this very path.
        var path = Path.Combine(Path.GetTempPath(), $"layout-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, good.Replace(from, to, StringComparison.Ordinal));
        try
        {
            // Assert.Throws accepts this exact type only, so a raw JSON or file exception escaping
            // the loader fails the test.
            var e = Assert.Throws<AssetException>(() => LevelBuilder.Load(path));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(field, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
