/*
 * Drives a level through its stages, from pregame to the next scene load, by raising the static
 * events of Aimer, Projectile, Soldier, Castle and Tower by hand and reading the controller's
 * state and counters back. The constructor loads L1 from a fixture list and then records
 * StateChanged in _changes, which tests compare with the expected order. Time advances through
 * Driver at 60 frames to the second, so a delay is checked by stepping just short of it or just
 * past it. RunTimeline measures the whole win and loss sequences.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Flow;

public sealed class GameControllerTests : GameTest
{
    private readonly FixtureLevels _levels = new();
    private readonly List<GameState> _changes = [];

    public GameControllerTests()
    {
        _levels.Install("L1", "L2");
        SceneManager.LoadNow("L1");
        Driver.Step();
        // Subscribed after the load and its first frame, so the list holds what is raised from
        // here on.
        GameController.StateChanged += _changes.Add;
    }

    /// <summary>
    /// Looked up on each use, so after a reload it gives whichever controller Inst then points to.
    /// </summary>
    private static GameController Controller => GameController.Inst!;

    /// <summary>
    /// Raises the aimer's event only. A landing is a separate Projectile.RaiseDeactivated, which
    /// lets a test look at the state between the two.
    /// </summary>
    private static void Shoot() => Aimer.RaiseShoot(Vector3.Zero);

    private void Step(int frames = 1) => Driver.Step(frames);

    [Fact]
    public void A_level_starts_in_pregame_with_its_counts_read_from_the_upgrades()
    {
        Assert.Equal(GameState.Pregame, Controller.State);
        Assert.Equal(3, GameController.Cannonballs);
        Assert.Equal(2, GameController.Crates);
        Assert.Equal(0, GameController.SoldiersCount);
        Assert.False(Controller.m_StartButton!.ActiveSelf);
        Assert.Empty(_changes); // the level start raises nothing
    }

    /// <summary>
    /// Only the length of path counts: one advance per entry. The last row advances four times,
    /// through Attack, Deploy and Raid to Raid again, so the fourth call leaves the state alone but
    /// still adds a fourth event.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameState.Pregame }, GameState.Attack)]
    [InlineData(new[] { GameState.Pregame, GameState.Attack }, GameState.Deploy)]
    [InlineData(new[] { GameState.Pregame, GameState.Attack, GameState.Deploy }, GameState.Raid)]
    [InlineData(new[] { GameState.Pregame, GameState.Attack, GameState.Deploy, GameState.Raid }, GameState.Raid)]
    public void Advance_stage_follows_the_stage_table_and_always_raises_the_event(GameState[] path, GameState expected)
    {
        foreach (var _ in path)
            Controller.AdvanceStage();
        Assert.Equal(expected, Controller.State);
        Assert.Equal(path.Length, _changes.Count);
        Assert.Equal(expected, _changes[^1]);
    }

    [Fact]
    public void The_attack_ends_when_the_last_cannonball_lands_not_when_it_is_fired()
    {
        Controller.AdvanceStage();
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            Shoot();
            seen.Add(GameController.Cannonballs);
            // The third landing is held back, so the state can be read with no balls left to fire
            // and one still in flight.
            if (i < 2)
            {
                Projectile.RaiseDeactivated();
                Assert.Equal(GameState.Attack, Controller.State);
            }
        }
        Assert.Equal([2, 1, 0], seen);
        Assert.Equal(GameState.Attack, Controller.State); // the third ball still flies
        Projectile.RaiseDeactivated();
        Assert.Equal(GameState.Deploy, Controller.State);
        Assert.Equal([GameState.Attack, GameState.Deploy], _changes);

        // Deploy counts crates the same way: two shots take 2 to 0, and a deactivation that
        // arrives at 0 moves on to the raid.
        Shoot();
        Shoot();
        Assert.Equal(0, GameController.Crates);
        Assert.Equal(0, GameController.Cannonballs); // crates do not count as cannonballs
        Projectile.RaiseDeactivated();
        Assert.Equal(GameState.Raid, Controller.State);
        Shoot(); // a shot outside the firing stages counts nothing
        Assert.Equal(0, GameController.Crates);
    }

    /// <summary>
    /// Depends on subscription order: the controller subscribed during the load in the constructor,
    /// these handlers after it, so they see its new values. Buying ammo takes 3 to 4 and the shot
    /// takes 4 to 3; a controller that subscribed later would show 3 and 4 instead.
    /// </summary>
    [Fact]
    public void The_controllers_counters_are_updated_before_later_subscribers_read_them()
    {
        var seenByCounter = new List<int>();
        Aimer.Shoot += _ => seenByCounter.Add(GameController.Cannonballs);
        UpgradesManager.UpgradeDone += _ => seenByCounter.Add(GameController.Cannonballs);
        UpgradesManager.Inst!.CoinRewards.AddCoins(100);
        UpgradesManager.Inst.DoUpgrade("Ammo");
        Controller.AdvanceStage();
        Shoot();
        Assert.Equal([4, 3], seenByCounter);
    }

    [Fact]
    public void Buying_ammo_rereads_the_cannonballs_at_once_but_squads_wait_for_the_next_level()
    {
        var upgrades = UpgradesManager.Inst!;
        upgrades.CoinRewards.AddCoins(100);
        upgrades.DoUpgrade("Ammo");
        upgrades.DoUpgrade("Squads");
        Assert.Equal(4, GameController.Cannonballs);
        Assert.Equal(2, GameController.Crates);
        // The method is named by a string, so renaming LevelLost has to reach this line too.
        Controller.Invoke("LevelLost", 0f); // reload the level
        Step(2);
        Assert.Equal(3, GameController.Crates);
    }

    /// <summary>
    /// Two spawns and two deaths bring the count to 0 during Deploy, the same count that loses the
    /// level in the raid.
    /// </summary>
    [Fact]
    public void Deaths_outside_the_raid_are_counted_but_never_lose_the_level()
    {
        Soldier.RaiseSpawned();
        Soldier.RaiseSpawned();
        Controller.AdvanceStage();
        Controller.AdvanceStage();
        Soldier.RaiseDied();
        Soldier.RaiseDied();
        Step(2);
        Assert.Equal(0, GameController.SoldiersCount);
        Assert.Equal(GameState.Deploy, Controller.State);
    }

    [Fact]
    public void The_last_two_soldiers_dying_in_one_frame_lose_the_level_once()
    {
        for (var i = 0; i < 3; i++)
            Soldier.RaiseSpawned();
        for (var i = 0; i < 3; i++)
            Controller.AdvanceStage();
        // Drops the three changes made on the way to the raid, so only the loss can appear in the
        // list.
        _changes.Clear();
        Soldier.RaiseDied();
        Step();
        Assert.Equal(2, GameController.SoldiersCount);
        // Both deaths fall in one frame, and the next 1/60 s step passes both 0.01 s delays. The
        // count goes from 2 to 0 within that step, and Lost must still be raised just once.
        Soldier.RaiseDied();
        Soldier.RaiseDied();
        Assert.Equal(2, GameController.SoldiersCount); // decreased 0.01 s later
        Step();
        Assert.Equal(0, GameController.SoldiersCount);
        Assert.Equal(GameState.Lost, Controller.State);
        Assert.Equal([GameState.Lost], _changes);
        Soldier.RaiseDied(); // a later death only lowers the count
        Step();
        Assert.Equal(-1, GameController.SoldiersCount);
        Assert.Equal([GameState.Lost], _changes);
    }

    /// <summary>
    /// Won comes 1 s after the castle falls, post-game 9.5 s later and the load 1 s after that.
    /// Times are compared to one decimal, which absorbs a frame of about 0.017 s.
    /// </summary>
    [Fact]
    public void A_win_runs_its_timeline_and_loads_the_next_level()
    {
        var times = RunTimeline(() => Castle.RaiseDestroyed(), GameState.Won);
        Assert.Equal(1.0, times.Event, 1);
        Assert.Equal(10.5, times.PostGame, 1);
        Assert.Equal(11.5, times.Load, 1);
        Assert.Equal("L2", SceneManager.ActiveScene.Name);
        Assert.Equal(2, LevelManager.Instance.CurrentLevel);
    }

    [Fact]
    public void A_loss_runs_its_timeline_and_reloads_the_same_level()
    {
        Soldier.RaiseSpawned();
        for (var i = 0; i < 3; i++)
            Controller.AdvanceStage();
        // The loss itself waits for the 0.01 s death delay, about one frame, which rounds to 0.0.
        var times = RunTimeline(() => Soldier.RaiseDied(), GameState.Lost);
        Assert.Equal(0.0, times.Event, 1);
        Assert.Equal(7.5, times.PostGame, 1);
        Assert.Equal(8.5, times.Load, 1);
        Assert.Equal("L1", SceneManager.ActiveScene.Name);
        Assert.Equal(1, LevelManager.Instance.CurrentLevel);
        // Once for the constructor's load and once for the reload, which shows the level was built
        // again and not just kept.
        Assert.Equal(2, _levels.Built.Count(n => n == "L1"));
    }

    [Fact]
    public void Real_time_delays_run_through_a_pause_and_their_stage_change_ends_it()
    {
        Controller.Pause();
        Castle.RaiseDestroyed();
        Step(66); // 1.1 s of real time
        Assert.Equal(GameState.Won, Controller.State);
        Controller.Unpause();
        Assert.Equal(GameState.Won, Controller.State); // the remembered stage is the new one
    }

    /// <summary>
    /// 640 frames are about 10.7 s, between post-game at 10.5 s and the load at 11.5 s. Five paused
    /// seconds would be more than enough for the load if the wait ran in real time; after the pause
    /// about 0.8 s remains, and 70 frames cover it.
    /// </summary>
    [Fact]
    public void A_pause_in_post_game_holds_the_last_second_before_the_scene_change()
    {
        Castle.RaiseDestroyed();
        Step(60 * 10 + 40); // past the 10.5 s to post-game
        Assert.Equal(GameState.PostGame, Controller.State);
        Controller.Pause();
        Step(60 * 5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("L1", SceneManager.ActiveScene.Name);
        Controller.Unpause();
        Step(70);
        Assert.Equal("L2", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Returns the real seconds from the trigger to the first expected stage change, to post-game
    /// and to the scene load. The stage and the load are timed by events, post-game by looking
    /// after each step, so it is exact to a frame. The loop gives up after 15 s, and a time that
    /// was never set then fails its null check.
    /// </summary>
    private (double Event, double PostGame, double Load) RunTimeline(Action trigger, GameState expected)
    {
        var start = Time.RealTime;
        double? evt = null, post = null, load = null;
        GameController.StateChanged += s =>
        {
            if (s == expected)
                evt ??= Time.RealTime - start;
        };
        // Held in a local so the loop keeps watching the same controller even if the load changes
        // Inst.
        var controller = Controller;
        SceneManager.SceneLoaded += _ => load ??= Time.RealTime - start;
        trigger();
        for (var i = 0; i < 60 * 15 && load == null; i++)
        {
            Step();
            if (controller.State == GameState.PostGame)
                post ??= Time.RealTime - start;
        }
        Assert.NotNull(evt);
        Assert.NotNull(post);
        Assert.NotNull(load);
        return (evt.Value, post.Value, load.Value);
    }

    [Fact]
    public void The_castle_falling_after_a_loss_still_sets_won()
    {
        Soldier.RaiseSpawned();
        for (var i = 0; i < 3; i++)
            Controller.AdvanceStage();
        Soldier.RaiseDied();
        Step();
        Assert.Equal(GameState.Lost, Controller.State);
        Castle.RaiseDestroyed();
        // Just over the 1 s between the castle falling and Won, and well before the loss reaches
        // post-game at 7.5 s.
        Driver.RunForGameSeconds(1.05f);
        Assert.Equal(GameState.Won, Controller.State);
        Assert.Equal(GameState.Won, _changes[^1]);
    }

    /// <summary>
    /// Two pauses need two releases: the first Unpause leaves the level paused, and closing the
    /// debug view then brings back Attack, not the Paused state that the second pause found.
    /// </summary>
    [Fact]
    public void Nested_pauses_return_to_the_stage_before_the_first_one()
    {
        Controller.AdvanceStage();
        Controller.Pause();
        LevelManager.Instance.ToggleDebug(); // the debug view pauses too
        Assert.Equal(GameState.Paused, Controller.State);
        Controller.Unpause();
        Assert.Equal(GameState.Paused, Controller.State);
        LevelManager.Instance.ToggleDebug();
        Assert.Equal(GameState.Attack, Controller.State);
        Assert.Equal([GameState.Attack], _changes); // pausing raises nothing
    }

    [Fact]
    public void The_time_scale_follows_the_tuning_value_and_stops_while_paused()
    {
        DataHolder.Data.SetField("TimeScale", TuningValue.Of(0.5f));
        Assert.Equal(1f, Time.TimeScale); // applied from the next frame
        Step();
        Assert.Equal(0.5f, Time.TimeScale);
        Controller.Pause();
        Step();
        Assert.Equal(0f, Time.TimeScale);
        Controller.Unpause();
        Step();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void The_tower_highlight_pulses_until_the_last_tower_falls()
    {
        var material = _levels.TowerMaterial;
        Step(30);
        Assert.NotEqual(new Color(1f, 0.75f, 0.75f, 1f), material.Color);
        // The count is set by hand before each event because raising it does not lower the count
        // here: 1 must keep the pulse going, 0 must stop it.
        Tower.Count = 1;
        Tower.RaiseDestroyed(); // one still stands
        var before = material.Color;
        Step(5);
        Assert.NotEqual(before, material.Color);
        Tower.Count = 0;
        Tower.RaiseDestroyed();
        var stopped = material.Color;
        Step(30);
        Assert.Equal(stopped, material.Color);
    }
}
