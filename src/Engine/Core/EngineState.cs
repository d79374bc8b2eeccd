// EngineState: puts every process-wide piece of the engine back to its start state, so that tests and
// repeated runs never see each other's objects, time, input, routines or random draws.
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Core;

public static class EngineState
{
    private static readonly List<Action> _resetters = [];

    /// <summary>Lets a facility outside Core (tweening, physics …) join the reset.</summary>
    public static void RegisterReset(Action reset)
    {
        if (!_resetters.Contains(reset))
            _resetters.Add(reset);
    }

    public static void Reset()
    {
        foreach (var reset in _resetters)
            reset();
        SceneManager.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        DelayedInvokes.Reset();
        TweenRunner.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Rand.Reset();
        Application.Reset();
    }
}
