// RunRecorder: listens to the game's process-wide events for the run report: each stage change with its
// game time, shots requested and towers broken, and the result ("won", "lost" or, when the run ended
// first, "timeout").
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide;

public sealed class RunRecorder : IDisposable
{
    private readonly List<StageEntry> _timeline = [];

    public RunRecorder()
    {
        GameController.StateChanged += OnStateChanged;
        Aimer.Shoot += OnShoot;
        Tower.Destroyed += OnTowerDestroyed;
    }

    public IReadOnlyList<StageEntry> Timeline => _timeline;

    public int Shots { get; private set; }

    public int TowersDestroyed { get; private set; }

    public string Result { get; private set; } = "timeout";

    public void Dispose()
    {
        GameController.StateChanged -= OnStateChanged;
        Aimer.Shoot -= OnShoot;
        Tower.Destroyed -= OnTowerDestroyed;
    }

    private void OnStateChanged(GameState state)
    {
        _timeline.Add(new StageEntry(state.ToString(), Math.Round(Time.GameTime, 3)));
        if (state == GameState.Won && Result == "timeout")
            Result = "won";
        else if (state == GameState.Lost && Result == "timeout")
            Result = "lost";
    }

    private void OnShoot(Vector3 point) => Shots++;

    private void OnTowerDestroyed() => TowersDestroyed++;
}
