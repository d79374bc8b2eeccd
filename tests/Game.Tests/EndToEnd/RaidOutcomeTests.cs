// How raids end on the fixture level, end to end: every soldier shot by the standing towers loses the
// level, which reloads as it was with no coins granted; and the raid watchdog ends a raid that cannot get
// anywhere (no living soldier at all, or living ones shut out from the castle with no tower left to shoot
// them) as lost after about RaidStallSeconds, instead of waiting for ever.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Army;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Army;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.EndToEnd;

public sealed class RaidOutcomeTests : GameTest
{
    private readonly List<GameState> _stages = [];
    private readonly List<string> _loaded = [];
    private int _coinChanges;

    public RaidOutcomeTests()
    {
        GameController.StateChanged += _stages.Add;
        SceneManager.SceneLoaded += s => _loaded.Add(s.Name);
        CoinRewards.CoinsChanged += () => _coinChanges++;
    }

    private static GameController Controller => GameController.Inst!;

    private void StartRaid()
    {
        for (var i = 0; i < 3; i++)
            Controller.AdvanceStage();
        Assert.Equal(GameState.Raid, Controller.State);
        _stages.Clear();
        _loaded.Clear();
    }

    /// <summary>After a loss: the same level comes back, fresh, 8.5 s of real time later, and nothing was paid.</summary>
    private void AssertReloadedWithoutCoins(float lostAtRealTime, int towers)
    {
        Assert.True(Driver.RunUntil(() => _loaded.Count > 0, 60 * 12), "the lost level never reloaded");
        Assert.InRange(Time.RealTime - lostAtRealTime, 8.3f, 8.8f);
        Assert.Equal(["01"], _loaded);
        Assert.Equal(1, LevelManager.Instance.CurrentLevel);
        Driver.Step(2);
        Assert.Equal("01", SceneManager.ActiveScene.Name);
        Assert.Equal(GameState.Pregame, Controller.State);
        Assert.Equal(DataHolder.Data.CastleHitPoints, Castle.HitPoints);
        Assert.Equal(towers, Tower.Count);
        Assert.Equal(0, GameController.SoldiersCount);
        Assert.Equal(0, _coinChanges);
        Assert.Equal(0, UpgradesManager.LastCoinsAdded);
        Assert.Equal(0, StoredSettings.GetInt(CoinRewards.CoinsKey));
    }

    [Fact]
    public void Soldiers_all_shot_by_the_towers_lose_the_raid_and_the_same_level_reloads_without_coins()
    {
        Rand.Seed(4);
        ArmyFixture.Load(Driver);
        Assert.Equal(2, Tower.Count);
        var namedByTowers = new HashSet<Soldier>();
        Tower.Attacked += (s, _) => namedByTowers.Add(s);
        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 2, alive: true);
        var soldiers = squad.m_Soldiers.ToList();
        Assert.Equal(6, soldiers.Count);
        StartRaid();

        Assert.True(Driver.RunUntil(() => Controller.State != GameState.Raid, 60 * 40), "the raid never ended");

        Assert.Equal([GameState.Lost], _stages);
        var lostAt = Time.RealTime;
        Assert.True(Castle.HitPoints > 0f);
        Assert.Equal(2, Tower.Count);
        // Each one fell to an arrow: named by a tower, the arrow stuck in its root body.
        Assert.All(soldiers, s =>
        {
            Assert.False(s.IsAlive);
            Assert.Contains(s, namedByTowers);
            Assert.NotNull(s.RootBody!.SceneObject.GetComponentInChildren<Arrow>());
        });
        Assert.True(GameController.SoldiersCount <= 0);
        AssertReloadedWithoutCoins(lostAt, towers: 2);
        Assert.Equal([GameState.Lost], _stages);
    }

    [Fact]
    public void A_raid_begun_without_a_living_soldier_is_lost_after_the_stall_time_and_the_level_reloads()
    {
        ArmyFixture.Load(Driver);
        var stall = DataHolder.Data.RaidStallSeconds;
        Assert.Equal(0, GameController.SoldiersCount);
        StartRaid();
        var start = Time.GameTime;

        Assert.True(Driver.RunUntil(() => Controller.State != GameState.Raid, (int)(60 * (stall + 5f))), "the empty raid hung");

        Assert.Equal([GameState.Lost], _stages);
        Assert.InRange(Time.GameTime - start, stall - 0.05f, stall + 0.2f);
        AssertReloadedWithoutCoins(Time.RealTime, towers: 2);
    }

    [Fact]
    public void A_raid_that_only_wanders_is_lost_after_the_wander_time()
    {
        // Something walks every frame (a soldier whose route keeps failing) but nothing strikes or dies.
        ArmyFixture.Load(Driver);
        var wander = DataHolder.Data.RaidWanderSeconds;
        new SceneObject("Wanderer").AddComponent<Wanderer>();
        StartRaid();
        var start = Time.GameTime;

        Assert.True(Driver.RunUntil(() => Controller.State != GameState.Raid, (int)(60 * (wander + 5f))), "the wandering raid hung");

        Assert.Equal([GameState.Lost], _stages);
        Assert.InRange(Time.GameTime - start, wander - 0.05f, wander + 0.2f);
    }

    private sealed class Wanderer : Component
    {
        protected override void OnUpdate() => RaidWatchdog.Inst?.NoteProgress();
    }

    [Fact]
    public void Soldiers_shut_out_of_the_castle_with_no_tower_left_lose_the_raid_after_the_stall_time()
    {
        // The castle (at 0, 6) walled in on all four sides, 6.5 from its centre: no way in, nothing to shoot.
        const float r = 6.5f;
        var ring = new List<LevelLayout.WallPlace>
        {
            new() { X = 0f, Z = 6f - r, Yaw = 0f, Columns = 14, Rows = 2 },
            new() { X = 0f, Z = 6f + r, Yaw = 0f, Columns = 14, Rows = 2 },
            new() { X = -r, Z = 6f, Yaw = 90f, Columns = 14, Rows = 2 },
            new() { X = r, Z = 6f, Yaw = 90f, Columns = 14, Rows = 2 },
        };
        Rand.Seed(9);
        ArmyFixture.Load(Driver, new LevelFixtureOptions { NoTowers = true, Walls = ring });
        Assert.Equal(0, Tower.Count);
        var stall = DataHolder.Data.RaidStallSeconds;
        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 2, alive: true);
        var soldiers = squad.m_Soldiers.ToList();
        StartRaid();
        var lastWalk = Time.GameTime;

        var ended = Driver.RunUntil(() =>
        {
            if (Controller.State == GameState.Raid && soldiers.Exists(s => s.m_ObstacleAgent!.CurrentSpeed > 0.3f))
                lastWalk = Time.GameTime;
            return Controller.State != GameState.Raid;
        }, 60 * 40);

        Assert.True(ended, $"the raid hung; soldiers at {string.Join(" ", soldiers.Select(s => s.Transform.Position))}");
        Assert.Equal([GameState.Lost], _stages);
        // They walked up to the walls and stopped there, never inside, never striking the castle.
        Assert.InRange(Time.GameTime - lastWalk, stall - 0.05f, stall + 0.2f);
        Assert.Equal(DataHolder.Data.CastleHitPoints, Castle.HitPoints);
        Assert.All(soldiers, s =>
        {
            Assert.True(s.IsAlive);
            var p = s.Transform.Position;
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z - 6f)) > r, $"{p} is inside the walls");
        });
        Assert.True(Vector3.Distance(soldiers[0].Transform.Position, ArmyFixture.OpenGround) > 3f, "the soldiers never set off");
        AssertReloadedWithoutCoins(Time.RealTime, towers: 0);
    }
}
