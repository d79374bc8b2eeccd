// EngineState: puts every process-wide piece of the engine back to its start state, so that tests and
// repeated runs never see each other's objects, time, input, routines or random draws. Each reset goes
// through StaticState, which a test holds against every mutable static of the engine.
using SiegeTide.Engine.Tweening;

using SiegeTide.Engine.Storage;

namespace SiegeTide.Engine.Core;

public static class EngineState
{
    public static void Reset()
    {
        StaticState.Reset(typeof(SceneManager), SceneManager.Reset);
        StaticState.Reset(typeof(Lifecycle), Lifecycle.Reset);
        StaticState.Reset(typeof(Routines), Routines.Reset);
        StaticState.Reset(typeof(DelayedInvokes), DelayedInvokes.Reset);
        StaticState.Reset(typeof(TweenRunner), TweenRunner.Reset);
        StaticState.Reset(typeof(Time), Time.Reset);
        StaticState.Reset(typeof(InputState), InputState.Reset);
        StaticState.Reset(typeof(Display), Display.Reset);
        StaticState.Reset(typeof(Rand), Rand.Reset);
        StaticState.Reset(typeof(Application), Application.Reset);
        StaticState.Reset(typeof(Log), static () => Log.ConsoleEnabled = true);
        StaticState.Reset(typeof(StoredSettings), StoredSettings.Close);
        StaticState.Reset(typeof(Storage.DataFile), static () => Storage.DataFile.OpenTempForTests = null);
        StaticState.Reset(typeof(Physics.PhysicsState), Physics.PhysicsState.Reset);
        StaticState.Reset(typeof(Transform), Transform.ResetHierarchyVersion);
        StaticState.Reset(typeof(Physics.PhysicsDebug), static () => Physics.PhysicsDebug.Enabled = false);
        StaticState.Reset(typeof(Navigation.NavDebug), Navigation.NavDebug.Reset);
        StaticState.Reset(typeof(Animation.Animators), Animation.Animators.Reset);
        StaticState.Reset(typeof(UI.Canvas), UI.Canvas.ResetAll);
        StaticState.Reset(typeof(UI.EventSystem), UI.EventSystem.ResetCurrent);
        StaticState.Reset(typeof(CameraRig.VirtualCamera), CameraRig.VirtualCamera.ResetStatics);
        StaticState.Reset(typeof(Diagnostics.FrameProfiler), Diagnostics.FrameProfiler.Reset);
        StaticState.Reset(typeof(Diagnostics.ProfilerOverlay), Diagnostics.ProfilerOverlay.ResetStatics);
        StaticState.Reset(typeof(Audio.AudioOutput), Audio.AudioOutput.Reset);
        StaticState.Reset(typeof(Replay.StateChecksum), Replay.StateChecksum.Reset);
    }
}
