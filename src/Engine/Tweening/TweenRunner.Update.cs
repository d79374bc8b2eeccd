// TweenRunner.Update: the frame advance, called once per frame at step 8 of the loop.
// Order: tweens first, in creation order, then the delayed calls due this tick (DelayedCalls.Update).
// A tween started during this walk (from a callback) is past the walk's end and first advances next tick.
// Game-time tweens advance by the game delta (nothing while the time scale is 0), real-time ones by the
// real delta. A tween whose target was destroyed is killed quietly on its next advance.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tweening;

internal static partial class TweenRunner
{
    /// <summary>Slack on time comparisons, so that frame deltas summing to a duration finish it in that frame.</summary>
    private const double TimeEpsilon = 1e-6;

    public static void Update(float gameDelta, float realDelta)
    {
        var count = _tweens.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = _tweens.OrderAt(i);
                if (_tweens.IsLive(e.Slot, e.Generation))
                    Advance(e.Slot, e.Generation, gameDelta, realDelta);
            }
        }
        finally
        {
            _tweens.EndWalk();
        }
        DelayedCalls.Update(realDelta);
    }

    private static void Advance(int slot, int generation, float gameDelta, float realDelta)
    {
        ref var t = ref _tweens[slot];
        double dt = t.RealTime ? realDelta : gameDelta;
        if (!(dt > 0.0))
            return;
        if (IsTargetGone(t.Target))
        {
            KillSlot(slot);
            return;
        }
        if (!t.Started)
        {
            var wait = t.Delay - t.DelayElapsed;
            if (dt < wait - TimeEpsilon)
            {
                t.DelayElapsed += dt;
                return;
            }
            t.DelayElapsed = t.Delay;
            dt = Math.Max(dt - wait, 0.0);
            if (!Begin(slot, generation))
                return;
            t = ref _tweens[slot];
        }

        t.LegTime += dt;
        double duration = t.Duration;
        if (t.LegTime >= duration - TimeEpsilon)
        {
            // A zero-length tween, even an endless one, completes at once: it has no passes to repeat.
            if (duration <= TimeEpsilon)
            {
                Finish(slot, generation);
                return;
            }
            var passes = Math.Max((long)((t.LegTime + TimeEpsilon) / duration), 1L);
            if (t.Loops > 0 && passes >= t.Loops - t.CompletedLoops)
            {
                Finish(slot, generation);
                return;
            }
            t.CompletedLoops = (int)unchecked(t.CompletedLoops + passes);
            t.LegTime = Math.Max(t.LegTime - passes * duration, 0.0);
        }

        if (!Apply(slot, generation, t.CompletedLoops, (float)(t.LegTime / duration)))
            return;
        RunCallback(_tweens[slot].OnUpdate, "tween update");
    }

    /// <summary>Ends a finite tween at its final value (the end of its last pass), then runs its update and completion callbacks.</summary>
    private static void Finish(int slot, int generation)
    {
        ref var t = ref _tweens[slot];
        var last = Math.Max(t.Loops, 1) - 1;
        t.CompletedLoops = last;
        t.LegTime = t.Duration;
        if (!Apply(slot, generation, last, 1f))
            return;
        // Freed before the callbacks: inside them the handle already reads as ended, and a tween they
        // start may take this slot.
        t = ref _tweens[slot];
        var onUpdate = t.OnUpdate;
        var onComplete = t.OnComplete;
        _tweens.Free(slot);
        RunCallback(onUpdate, "tween update");
        RunCallback(onComplete, "tween completion");
    }

    /// <summary>Ends a tween without completing it: it stays where it is and its kill callback runs.</summary>
    private static void KillSlot(int slot)
    {
        var onKill = _tweens[slot].OnKill;
        _tweens.Free(slot);
        RunCallback(onKill, "tween kill");
    }

    private static bool IsTargetGone(object? target) => target switch
    {
        Transform tr => tr.SceneObject.IsDestroyed,
        Component c => c.IsRemoved,
        _ => false,
    };
}
