// EngineState: puts every process-wide piece of the engine back to its start state, so that tests and
// repeated runs never see each other's objects, time, input, routines or random draws.
using SiegeTide.Engine.Tweening;

using SiegeTide.Engine.Storage;

namespace SiegeTide.Engine.Core;

public static class EngineState
{
    public static void Reset()
    {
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
        StoredSettings.Close();
        Physics.PhysicsState.Reset();
        Navigation.NavDebug.Reset();
        Animation.Animators.Reset();
        UI.Canvas.ResetAll();
        UI.EventSystem.ResetCurrent();
        Diagnostics.FrameProfiler.Reset();
        Diagnostics.ProfilerOverlay.ResetStatics();
        Audio.AudioOutput.Reset();
        Replay.StateChecksum.Reset();
    }
}
