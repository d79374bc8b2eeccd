// GameLoop: one frame of the engine, the same headless and windowed. The backend only feeds input
// (through InputState.Feed) and draws. The order below is the contract every component relies on. Each step
// is marked for the frame profiler (off unless asked for).
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Core;

/// <summary>Draws the frame at step 10; headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw();
}

/// <summary>Runs once per frame at step 1 to write this frame's input (a bot, a scripted test).</summary>
public interface IInputSource
{
    void Feed(InputFeed feed);
}

public sealed class GameLoop
{
    private double _physicsAccumulator;

    public IFrameRenderer? Renderer { get; set; }

    public IInputSource? InputSource { get; set; }

    /// <summary>When set, every frame's time step, screen size and input events are noted here (--record).</summary>
    public Replay.InputRecording? Recording { get; set; }

    /// <summary>Physics steps taken since the loop began.</summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        // 1. Input: this frame's pointer, touch and key state.
        FrameProfiler.BeginFrame();
        Time.Phase = FramePhase.Input;
        FrameProfiler.Begin(ProfileStep.Input);
        InputSource?.Feed(InputState.Feed);
        Recording?.Capture(realDelta, InputState.Feed.Events);
        InputState.BeginFrame();
        FrameProfiler.End(ProfileStep.Input);

        // 2. Time: real delta clamped to 0.1 s; game delta = real delta × time scale.
        Time.BeginFrame(realDelta);

        // 3. A scene load requested during the previous frame.
        FrameProfiler.Begin(ProfileStep.SceneLoad);
        SceneManager.ApplyPendingLoad();
        FrameProfiler.End(ProfileStep.SceneLoad);

        // 4. OnStart of components enabled since the last frame, in creation order.
        Time.Phase = FramePhase.Start;
        FrameProfiler.Begin(ProfileStep.Starts);
        Lifecycle.RunStarts();
        FrameProfiler.End(ProfileStep.Starts);

        // 5. Physics: fixed 1/60 s steps of game time (none while the time scale is 0).
        Time.Phase = FramePhase.Physics;
        StepPhysics();

        // 6. OnUpdate, in creation order.
        Time.Phase = FramePhase.Update;
        FrameProfiler.Begin(ProfileStep.Updates);
        Lifecycle.RunUpdates();
        FrameProfiler.End(ProfileStep.Updates);

        // 6a. Animation: every enabled animator advances by game delta, fires its clip events and poses its joints.
        Time.Phase = FramePhase.Animation;
        FrameProfiler.Begin(ProfileStep.Animation);
        Animators.Step(Time.DeltaTime);
        FrameProfiler.End(ProfileStep.Animation);

        // 7. Routines waiting for the next frame or for seconds resume; delayed method calls run.
        Time.Phase = FramePhase.Routines;
        FrameProfiler.Begin(ProfileStep.Routines);
        Routines.ResumeFrameWaits();
        DelayedInvokes.RunDue();
        FrameProfiler.End(ProfileStep.Routines);

        // 8. Tweens and delayed calls advance (game-time ones by game delta, real-time ones by real delta).
        Time.Phase = FramePhase.Tweens;
        FrameProfiler.Begin(ProfileStep.Tweens);
        TweenRunner.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        FrameProfiler.End(ProfileStep.Tweens);

        // 9. OnLateUpdate.
        Time.Phase = FramePhase.LateUpdate;
        FrameProfiler.Begin(ProfileStep.LateUpdate);
        Lifecycle.RunLateUpdates();
        FrameProfiler.End(ProfileStep.LateUpdate);

        // 10. The backend draws (headless: nothing).
        Time.Phase = FramePhase.Draw;
        FrameProfiler.Begin(ProfileStep.DrawOther);
        Renderer?.Draw();
        FrameProfiler.End(ProfileStep.DrawOther);

        // 11. Routines waiting for the end of the frame resume.
        Time.Phase = FramePhase.EndOfFrame;
        FrameProfiler.Begin(ProfileStep.EndOfFrame);
        Routines.ResumeEndOfFrameWaits();
        FrameProfiler.End(ProfileStep.EndOfFrame);

        // 12. Objects destroyed during the frame go; the frame's stored-settings changes are written.
        Time.Phase = FramePhase.Destroy;
        FrameProfiler.Begin(ProfileStep.Destroy);
        Lifecycle.FlushDestroyed();
        StoredSettings.Flush();
        FrameProfiler.End(ProfileStep.Destroy);
        Time.Phase = FramePhase.Idle;
        FrameProfiler.EndFrame();
    }

    private void StepPhysics()
    {
        _physicsAccumulator += Time.DeltaTime;
        var world = SceneManager.ActiveScene.Physics;
        // Never more than a handful of catch-up steps: a 0.1 s frame needs six.
        var steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 8)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            PhysicsSteps++;
            world?.Step(Time.FixedDeltaTime);
        }
        if (steps == 8)
            _physicsAccumulator = 0;
    }
}
