// TweenRunner.Kill: ending tweens early. Without completion a tween stops where it is (its kill callback
// runs). With completion a finite tween jumps to its final value, the value after all its passes (a
// yoyo with an even count ends back at its start, incremental passes end start + count·change), and
// completes; an endless tween has no final value and just stops. Kill-all also drops every pending
// delayed call, and repeats while callbacks keep starting new work, so that nothing is pending after it.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tweening;

internal static partial class TweenRunner
{
    /// <summary>Kill-all rounds before it gives up on callbacks that start new tweens every time.</summary>
    private const int MaxKillAllRounds = 16;

    public static void Kill(TweenHandle handle, bool complete)
    {
        if (!_tweens.IsLive(handle.Slot, handle.Generation))
            return;
        if (complete)
            CompleteNow(handle.Slot, handle.Generation);
        else
            KillSlot(handle.Slot);
    }

    /// <summary>Kills the tweens of <paramref name="target"/> that exist now; returns how many.</summary>
    public static int KillTweensOf(object? target, bool complete)
    {
        return target == null ? 0 : KillExisting(target, complete);
    }

    /// <summary>Kills every tween and drops every delayed call, including those that callbacks start meanwhile; returns how many tweens were killed.</summary>
    public static int KillAll(bool complete)
    {
        var killed = 0;
        for (var round = 0; round < MaxKillAllRounds && IsAnythingPending(); round++)
        {
            DelayedCalls.DropAll();
            killed += KillExisting(null, complete);
        }
        if (IsAnythingPending())
        {
            Log.Warning($"Kill-all: callbacks were still starting tweens or delayed calls after {MaxKillAllRounds} rounds; the rest were dropped without callbacks.");
            killed += DropAllSilently();
            DelayedCalls.DropAll();
        }
        return killed;
    }

    /// <summary>
    /// Kills, in creation order, the tweens that exist when it starts (of <paramref name="target"/>, or all of them
    /// when it is null); tweens that their callbacks start meanwhile are left for the caller. Returns how many.
    /// </summary>
    private static int KillExisting(object? target, bool complete)
    {
        var killed = 0;
        var count = _tweens.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = _tweens.OrderAt(i);
                if (!_tweens.IsLive(e.Slot, e.Generation) || (target != null && !ReferenceEquals(_tweens[e.Slot].Target, target)))
                    continue;
                killed++;
                if (complete)
                    CompleteNow(e.Slot, e.Generation);
                else
                    KillSlot(e.Slot);
            }
        }
        finally
        {
            _tweens.EndWalk();
        }
        return killed;
    }

    private static bool IsAnythingPending() => _tweens.LiveCount > 0 || DelayedCalls.PendingCount > 0;

    private static void CompleteNow(int slot, int generation)
    {
        ref var t = ref _tweens[slot];
        if (t.Loops < 0 || IsTargetGone(t.Target))
        {
            KillSlot(slot);
            return;
        }
        if (!t.Started && !Begin(slot, generation))
            return;
        Finish(slot, generation);
    }

    private static int DropAllSilently()
    {
        var dropped = 0;
        var count = _tweens.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = _tweens.OrderAt(i);
                if (!_tweens.IsLive(e.Slot, e.Generation))
                    continue;
                _tweens.Free(e.Slot);
                dropped++;
            }
        }
        finally
        {
            _tweens.EndWalk();
        }
        return dropped;
    }
}
