// The real level 01 played from its first frame by the autoplay bot, through the pointer input only: the
// castle is struck down to 0, the level is won, the reward is granted once, and level 02 loads.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.EndToEnd;

public sealed class BotWinsLevelTests : GameTest
{
    [Theory]
    [InlineData(1, 60)]
    [InlineData(5, 60)]
    [InlineData(2, 25)] // a slow window: fewer, longer frames for the bot's hold and the gates' wait
    public void The_bot_wins_level_01_through_the_pointer_the_reward_is_granted_once_and_level_02_loads(int seed, int framesPerSecond)
    {
        Rand.Seed(seed);
        Driver.FrameDelta = 1f / framesPerSecond;
        Application.AssetsRoot = LevelFixture.FindAssets();
        GameContent.Install();
        SceneManager.LoadNow("01");
        AutoplayBot.Create();
        var coinsBefore = StoredSettings.GetInt(CoinRewards.CoinsKey);

        var stages = new List<GameState>();
        var castleFalls = 0;
        var hitPointsAtWon = -1f;
        var rises = new List<int>();
        var lastCoins = coinsBefore;
        var loaded = new List<string>();
        var coinsAtLoad = -1;
        var blowsOnCastle = 0;
        GameController.StateChanged += s =>
        {
            stages.Add(s);
            if (s == GameState.Won)
                hitPointsAtWon = Castle.HitPoints;
        };
        Castle.Destroyed += () => castleFalls++;
        CoinRewards.CoinsChanged += () =>
        {
            var now = StoredSettings.GetInt(CoinRewards.CoinsKey);
            if (now > lastCoins)
                rises.Add(now - lastCoins);
            lastCoins = now;
        };
        SceneManager.SceneLoaded += s =>
        {
            loaded.Add(s.Name);
            coinsAtLoad = StoredSettings.GetInt(CoinRewards.CoinsKey);
        };
        var lastHitPoints = float.NaN;

        // About 25 s to the castle's fall and 10.5 s more to the next level; 70 s is a wide margin.
        var done = Driver.RunUntil(() =>
        {
            if (GameController.Inst is { State: GameState.Raid } && Castle.HitPoints < lastHitPoints)
                blowsOnCastle++;
            lastHitPoints = Castle.HitPoints;
            return loaded.Count > 0;
        }, framesPerSecond * 70);

        Assert.True(done, $"no next level; stages {string.Join(", ", stages)}, castle {Castle.HitPoints}");
        Assert.Equal(["02"], loaded);
        Assert.Equal(2, LevelManager.Instance.CurrentLevel);
        Assert.Equal([GameState.Attack, GameState.Deploy, GameState.Raid, GameState.Won], stages);
        Assert.Equal(0f, hitPointsAtWon);
        Assert.Equal(1, castleFalls);
        Assert.True(blowsOnCastle > 0, "the castle fell without a blow in the raid");
        // The reward: one rise of the stored coins, by the amount drawn, in the level's range (4 to 54 with no loot bonus).
        var granted = Assert.Single(rises);
        Assert.Equal(UpgradesManager.LastCoinsAdded, granted);
        Assert.InRange(granted, 4, 54);
        Assert.Equal(coinsBefore + granted, coinsAtLoad);
        Assert.True(LevelProgress.IsWon("01"), "the won level is not recorded as won");
        Assert.False(LevelProgress.IsWon("02"));

        // Nothing of the won level grants a second time later (the load completes every pending tween).
        Driver.RunForGameSeconds(3f);
        Assert.Single(rises);
        Assert.Equal("02", SceneManager.ActiveScene.Name);
        Assert.NotEqual(GameState.Won, GameController.Inst!.State);
    }
}
