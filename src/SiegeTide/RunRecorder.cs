// RunRecorder: listens to the game's process-wide events for the run report: each stage change with its
// game time (of every level played), and of the first level only: shots requested, towers broken, soldiers spawned and killed, the squads the crates released
// (with the multiplier each carried), the castle's hit points when the raid began and at the end of the
// first level, the coins before and after, the level that came next, and the result of the first level
// played ("won", "lost" or, when the run ended first, "timeout").
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide;

public sealed class RunRecorder : IDisposable
{
    private readonly List<StageEntry> _timeline = [];
    private readonly List<int> _multipliers = [];
    private bool _firstLevelOver;
    private int? _coinsAtNextLevel;
    private int? _wallChunksFreed;

    public RunRecorder()
    {
        GameController.StateChanged += OnStateChanged;
        Aimer.Shoot += OnShoot;
        Tower.Destroyed += OnTowerDestroyed;
        Soldier.Spawned += OnSoldierSpawned;
        Soldier.Died += OnSoldierDied;
        Squad.Spawned += OnSquadSpawned;
        SceneManager.SceneLoaded += OnSceneLoaded;
        CoinsBefore = ReadCoins();
    }

    public IReadOnlyList<StageEntry> Timeline => _timeline;

    public int Shots { get; private set; }

    public int TowersDestroyed { get; private set; }

    /// <summary>Wall chunks broken loose in the first level.</summary>
    public int WallChunksFreed => _wallChunksFreed ?? WallChunk.FreedCount;

    /// <summary>The result of a run that ended before its first level did.</summary>
    public const string Unfinished = "timeout";

    public string Result { get; private set; } = Unfinished;

    public int SoldiersSpawned { get; private set; }

    public int SoldiersDied { get; private set; }

    /// <summary>The multiplier each landing crate carried (1 when it passed no gate), in landing order.</summary>
    public IReadOnlyList<int> CrateMultipliers => _multipliers;

    public double CastleHitPointsAtStart { get; private set; } = double.NaN;

    public double CastleHitPointsAtEnd { get; private set; } = double.NaN;

    public int CoinsBefore { get; private set; }

    /// <summary>The coins when the next level loaded (after the first level's reward, before any shopping), else at the end.</summary>
    public int CoinsAfter => _coinsAtNextLevel ?? ReadCoins();

    /// <summary>The scene loaded after the first level ended ("" until one is).</summary>
    public string NextLevel { get; private set; } = "";

    public void Dispose()
    {
        GameController.StateChanged -= OnStateChanged;
        Aimer.Shoot -= OnShoot;
        Tower.Destroyed -= OnTowerDestroyed;
        Soldier.Spawned -= OnSoldierSpawned;
        Soldier.Died -= OnSoldierDied;
        Squad.Spawned -= OnSquadSpawned;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private static int ReadCoins() => StoredSettings.GetInt("Coins", 0);

    private void OnStateChanged(GameState state)
    {
        _timeline.Add(new StageEntry(state.ToString(), Math.Round(Time.GameTime, 3)));
        if (_firstLevelOver)
            return;
        if (state == GameState.Raid && double.IsNaN(CastleHitPointsAtStart))
            CastleHitPointsAtStart = Castle.HitPoints;
        if (state is GameState.Won or GameState.Lost)
        {
            Result = state == GameState.Won ? "won" : "lost";
            _firstLevelOver = true;
            CastleHitPointsAtEnd = Castle.HitPoints;
            if (double.IsNaN(CastleHitPointsAtStart))
                CastleHitPointsAtStart = DataHolder.Data.CastleHitPoints;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_firstLevelOver && NextLevel.Length == 0)
        {
            _wallChunksFreed = WallChunk.FreedCount;
            NextLevel = scene.Name;
            _coinsAtNextLevel = ReadCoins();
        }
    }

    // The counts are the first level's, up to the next scene (a soldier's spawn may be raised the frame
    // after the level ended): the levels after it would blur what the report says of it.
    private bool InFirstLevel => NextLevel.Length == 0;

    private void OnShoot(Vector3 point)
    {
        if (InFirstLevel)
            Shots++;
    }

    private void OnTowerDestroyed()
    {
        if (InFirstLevel)
            TowersDestroyed++;
    }

    private void OnSoldierSpawned()
    {
        if (InFirstLevel)
            SoldiersSpawned++;
    }

    private void OnSoldierDied()
    {
        if (InFirstLevel)
            SoldiersDied++;
    }

    private void OnSquadSpawned(int count)
    {
        if (!InFirstLevel)
            return;
        var size = UpgradesManager.Inst is { } upgrades ? (int)upgrades.GetUpgradeValue("Squad Size") : 0;
        _multipliers.Add(size > 0 ? count / size : 0);
    }
}
