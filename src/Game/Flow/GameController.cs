// GameController: the level's stage machine. It owns the stage and the three level counters, moves the
// level through its stages on the events of the other parts, announces every change made through
// AdvanceStage or SetState on StateChanged, drives the global time scale every frame and pulses the
// towers' shared highlight material while any tower stands.
// It subscribes first in its scene (it is created before the parts that read its counters), so its
// handlers have updated the counters before any later subscriber of the same event reads them.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Input;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Flow;

public sealed class GameController : Component
{
    private static readonly Color TowerFadeFrom = new(1f, 0.75f, 0.75f, 1f);
    private static readonly Color TowerFadeTo = new(1f, 0.2f, 0.2f, 1f);

    internal SceneObject? m_StartButton;
    internal Material? m_TowerFadeMat;

    private GameState m_prevState;
    private TweenHandle m_towerFadeTween;
    private int m_pauseDepth;

    public static GameController? Inst { get; private set; }

    public static int Cannonballs { get; private set; }

    public static int Crates { get; private set; }

    public static int SoldiersCount { get; private set; }

    public GameState State { get; private set; }

    /// <summary>Raised by AdvanceStage and SetState only.</summary>
    public static event Action<GameState> StateChanged = delegate { };

    protected override void OnCreate() => Inst = this;

    protected override void OnEnable()
    {
        LevelManager.DebugToggle += ApplyDebugParams;
        Aimer.Shoot += OnAimerShoot;
        Projectile.Deactivated += OnProjectileDeactivate;
        UpgradesManager.UpgradeDone += OnUpgradeDone;
        Tower.Destroyed += OnTowerDestroyed;
        Soldier.Spawned += OnSoldierSpawn;
        Soldier.Died += OnSoldierDeath;
        Castle.Destroyed += OnCastleDestroyed;
    }

    protected override void OnDisable()
    {
        LevelManager.DebugToggle -= ApplyDebugParams;
        Aimer.Shoot -= OnAimerShoot;
        Projectile.Deactivated -= OnProjectileDeactivate;
        UpgradesManager.UpgradeDone -= OnUpgradeDone;
        Tower.Destroyed -= OnTowerDestroyed;
        Soldier.Spawned -= OnSoldierSpawn;
        Soldier.Died -= OnSoldierDeath;
        Castle.Destroyed -= OnCastleDestroyed;
    }

    protected override void OnStart()
    {
        SoldiersCount = 0;
        StartGame();
        Cannonballs = ReadCount("Ammo");
        Crates = ReadCount("Squads");
        DoTowersFade();
    }

    protected override void OnUpdate()
    {
        Time.TimeScale = State == GameState.Paused ? 0f : DataHolder.Data.TimeScale;
    }

    public void StartGame()
    {
        m_StartButton?.SetActive(false);
        State = GameState.Pregame;
    }

    public void AdvanceStage()
    {
        var next = State switch
        {
            GameState.Pregame => GameState.Attack,
            GameState.Attack => GameState.Deploy,
            GameState.Deploy => GameState.Raid,
            GameState.PostGame => GameState.Pregame,
            _ => State,
        };
        SetState(next);
    }

    /// <summary>
    /// Pauses; pauses nest. The stage is remembered only by a pause that finds the level running, so
    /// ending every pause returns the level to the stage it had before the first one.
    /// </summary>
    public void Pause()
    {
        m_pauseDepth++;
        if (State == GameState.Paused)
            return;
        m_prevState = State;
        State = GameState.Paused;
    }

    /// <summary>Ends one pause; the last one restores the remembered stage.</summary>
    public void Unpause()
    {
        if (m_pauseDepth > 0)
            m_pauseDepth--;
        if (m_pauseDepth == 0)
            State = m_prevState;
    }

    public void CheckForLevelFinish()
    {
        State = GameState.PostGame;
        Invoke(nameof(LevelWon), 1f);
    }

    public void GameOver()
    {
        State = GameState.PostGame;
        Invoke(nameof(LevelLost), 1f);
    }

    /// <summary>
    /// Ends a raid that can no longer get anywhere (no soldier left to strike, or none that ever can) as
    /// lost, on the same timeline as a last death.
    /// </summary>
    public void EndStalledRaid()
    {
        if (State == GameState.Raid)
            EnterLost();
    }

    private void SetState(GameState state)
    {
        State = state;
        m_prevState = state;
        StateChanged(state);
    }

    private void LevelWon() => LevelManager.Instance.LoadNextLevel();

    private void LevelLost() => LevelManager.Instance.Reset();

    private void ApplyDebugParams(bool b)
    {
        if (b)
            Pause();
        else
            Unpause();
    }

    private void DoTowersFade()
    {
        if (m_TowerFadeMat == null)
            return;
        m_TowerFadeMat.Color = TowerFadeFrom;
        m_towerFadeTween = m_TowerFadeMat.TweenColor(TowerFadeTo, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    private void OnAimerShoot(Vector3 point)
    {
        if (State == GameState.Attack)
            Cannonballs--;
        else if (State == GameState.Deploy)
            Crates--;
    }

    private void OnProjectileDeactivate()
    {
        if ((State == GameState.Attack && Cannonballs == 0) || (State == GameState.Deploy && Crates == 0))
            AdvanceStage();
    }

    private void OnUpgradeDone(string type)
    {
        if (type == "Ammo")
            Cannonballs = ReadCount("Ammo");
    }

    private void OnTowerDestroyed()
    {
        if (Tower.Count == 0)
            m_towerFadeTween.Kill(complete: false);
    }

    // The delayed calls' bodies, made once: a method group makes a new delegate at every call (every death).
    private Action? m_countDeath;
    private Action? m_gameOver;
    private Action? m_castleFallen;
    private Action? m_checkForLevelFinish;

    private void OnSoldierSpawn() => SoldiersCount++;

    private void OnSoldierDeath() => Tweens.DelayedCall(0.01f, m_countDeath ??= CountDeath);

    private void CountDeath()
    {
        SoldiersCount--;
        if (State == GameState.Raid && SoldiersCount <= 0)
            EnterLost();
    }

    private void EnterLost()
    {
        SetState(GameState.Lost);
        Tweens.DelayedCall(7.5f, m_gameOver ??= GameOver);
    }

    private void OnCastleDestroyed() => Tweens.DelayedCall(1f, m_castleFallen ??= CastleFallen);

    private void CastleFallen()
    {
        // Kept before anything else happens, so a win is never lost to a quit during the celebration.
        if (LevelManager.Registered is { } levels && levels.Levels.IndexOf(SceneManager.ActiveScene.Name) > 0)
            LevelProgress.MarkWon(SceneManager.ActiveScene.Name);
        SetState(GameState.Won);
        Tweens.DelayedCall(9.5f, m_checkForLevelFinish ??= CheckForLevelFinish);
    }

    private static int ReadCount(string type) => UpgradesManager.Inst is { } upgrades ? (int)upgrades.GetUpgradeValue(type) : 0;

    internal static void ResetStatics()
    {
        Inst = null;
        Cannonballs = 0;
        Crates = 0;
        SoldiersCount = 0;
        StateChanged = delegate { };
    }
}
