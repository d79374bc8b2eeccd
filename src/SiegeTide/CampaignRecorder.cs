// CampaignRecorder: the balance tool's notes. Every load of a level starts an attempt; it keeps the
// coins the player had when the level loaded, the upgrade tiers owned when the first shot stage began
// (after the bot's shopping), how the attempt ended and the castle's hit points left on a loss. The
// recorder is made before the first level loads. The campaign is finished when the last level of the build has been won once.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide;

public sealed class CampaignRecorder : IDisposable
{
    private readonly List<Attempt> _attempts = [];
    private readonly IReadOnlyList<string> _levels;

    public CampaignRecorder(IReadOnlyList<string> levels)
    {
        _levels = levels;
        GameController.StateChanged += OnStateChanged;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public sealed class Attempt
    {
        public string Level { get; init; } = "";
        public int Number { get; init; }
        public int CoinsAtStart { get; init; }
        public string Tiers { get; set; } = "";
        public string Result { get; set; } = "unfinished";
        public double CastleHitPointsLeft { get; set; }
    }

    public IReadOnlyList<Attempt> Attempts => _attempts;

    /// <summary>True once the build's last level has been won.</summary>
    public bool Finished { get; private set; }

    /// <summary>The most attempts any level has taken so far.</summary>
    public int MostAttempts { get; private set; }

    public void Dispose()
    {
        GameController.StateChanged -= OnStateChanged;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private Attempt? Current => _attempts.Count > 0 ? _attempts[^1] : null;

    private void OnSceneLoaded(Scene scene)
    {
        if (_levels.Contains(scene.Name))
            Begin(scene.Name);
    }

    private void Begin(string level)
    {
        var number = 1;
        foreach (var a in _attempts)
        {
            if (a.Level == level)
                number++;
        }
        MostAttempts = Math.Max(MostAttempts, number);
        _attempts.Add(new Attempt { Level = level, Number = number, CoinsAtStart = StoredSettings.GetInt(CoinRewards.CoinsKey, 0) });
    }

    private void OnStateChanged(GameState state)
    {
        if (Current is not { } attempt)
            return;
        switch (state)
        {
            case GameState.Attack when attempt.Tiers.Length == 0:
                attempt.Tiers = TiersOwned();
                break;
            case GameState.Won:
                attempt.Result = "won";
                attempt.CastleHitPointsLeft = 0;
                if (attempt.Level == _levels[^1])
                    Finished = true;
                break;
            case GameState.Lost:
                attempt.Result = "lost";
                attempt.CastleHitPointsLeft = Math.Round(Castle.HitPoints, 1);
                break;
        }
    }

    // "Ammo 2, Squads 1, …": the tier of each upgrade counted from 1, in the shop's order.
    private static string TiersOwned()
    {
        if (UpgradesManager.Inst is not { } upgrades)
            return "";
        var parts = new List<string>();
        for (var i = 0; i < upgrades.GetUpgradeTypesCount(); i++)
        {
            var type = upgrades.GetUpgradeType(i);
            parts.Add($"{type} {upgrades.GetCurrentTier(type) + 1}");
        }
        return string.Join(", ", parts);
    }
}
